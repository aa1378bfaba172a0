/*
 * Covers the key and pad bindings: swapping, storing, repairing bad stored values, rebinding on
 * the controls page and steering by the result. The first tests use a bare world with an in-memory
 * store from the Bindings helper; the others compose the whole game and feed it a virtual pad or
 * key states. One rule runs through them: two actions do not share a key or button, so taking one
 * that is in use hands the old one over.
 */
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

public class ControlsTests
{
    /// <summary>
    /// The stored values are written before ControlBindings.Of is called, so the bindings find them
    /// when they load. The caller owns the world and disposes it.
    /// </summary>
    private static (World World, ControlBindings Bindings, InMemorySettingsStore Store) Bindings(Action<InMemorySettingsStore>? stored = null)
    {
        var world = new World(1, new Logger(null));
        var store = new InMemorySettingsStore();
        stored?.Invoke(store);
        world.SetService<ISettingsStore>(store);
        return (world, ControlBindings.Of(world), store);
    }

    [Fact]
    public void BindingAKeyAnotherActionHoldsSwapsThemAndResetBringsTheDefaultsBack()
    {
        (World world, ControlBindings b, InMemorySettingsStore store) = Bindings();
        using (world)
        {
            // Pause holds Escape by default, so it receives the Enter that Confirm gives up. The
            // pad swap below works the same way, with South and DPadLeft.
            b.BindKey(ControlAction.Confirm, Key.Escape);
            Assert.Equal(Key.Escape, b.KeyOf(ControlAction.Confirm));
            Assert.Equal(Key.Enter, b.KeyOf(ControlAction.Pause));
            b.BindButton(ControlAction.SteerLeft, PadButton.South);
            Assert.Equal(PadButton.DPadLeft, b.ButtonOf(ControlAction.Confirm));
            // The action that lost its key must be saved too; otherwise the next launch would find
            // both actions on Escape.
            Assert.Equal((int)Key.Enter, store.GetInt(ControlBindings.KeyPrefix + "Pause"));
            Assert.Equal((int)PadButton.DPadLeft, store.GetInt(ControlBindings.PadPrefix + "Confirm"));

            // Another launch reads what was stored.
            using var again = new World(2, new Logger(null));
            again.SetService<ISettingsStore>(store);
            Assert.Equal(Key.Escape, ControlBindings.Of(again).KeyOf(ControlAction.Confirm));
            Assert.Equal(PadButton.South, ControlBindings.Of(again).ButtonOf(ControlAction.SteerLeft));

            b.ResetToDefaults();
            Assert.Equal(Key.Enter, b.KeyOf(ControlAction.Confirm));
            Assert.Equal(PadButton.South, b.ButtonOf(ControlAction.Confirm));
            Assert.Equal(Key.Escape, b.KeyOf(ControlAction.Pause));
        }
    }

    [Fact]
    public void AStoredBindingThatIsNoKeyIsNamedAndTheDefaultUsedAndADoubledKeyIsMended()
    {
        (World world, ControlBindings b, _) = Bindings(s =>
        {
            // 9999 is no key, and Escape for Confirm clashes with the default of Pause, for which
            // nothing is stored. The two entries test separate repairs.
            s.SetInt(ControlBindings.KeyPrefix + "Back", 9999);
            s.SetInt(ControlBindings.KeyPrefix + "Confirm", (int)Key.Escape);
        });
        using (world)
        {
            Assert.Equal(Key.Backspace, b.KeyOf(ControlAction.Back));
            Assert.True(world.Logger.Contains(LogLevel.Warning, "stored key of Back (9999)"));
            // Pause keeps Esc, Confirm had it too and goes back to Enter.
            Assert.Equal(Key.Escape, b.KeyOf(ControlAction.Pause));
            Assert.Equal(Key.Enter, b.KeyOf(ControlAction.Confirm));
        }
    }

    [Fact]
    public void TheControlsPageRebindsWithThePadAndTheNewButtonsWorkInTheGame()
    {
        using GameHarness game = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 2);
        var pad = new VirtualPad();
        game.Input.Pad = pad;
        game.StepToMenu();
        PresentationScene ui = game.Presentation;
        // Runs three frames after the tap so that the press is handled before the next check.
        void Tap(PadButton button)
        {
            pad.Tap(button);
            game.Step(3);
        }

        ui.MenuPanel.settingsButton!.Submit();
        game.Step();
        ui.SettingsPopup.controlsButton!.Submit();
        game.Step();
        Assert.True(ui.ControlsPopup.IsShown);

        // Choose the pad cell of Pause, then press Y: Y pauses now (no action had Y, so nothing swaps).
        ui.ControlsPopup.padButtons[(int)ControlAction.Pause].Submit();
        game.Step();
        Assert.Equal(ControlAction.Pause, ui.ControlsPopup.Listening);
        // The page and the bindings each report listening; the next pad press is then taken as the
        // new button.
        Assert.True(ControlBindings.Of(game.World).IsListening);
        Tap(PadButton.North);
        Assert.Null(ui.ControlsPopup.Listening);
        Assert.Equal(PadButton.North, ControlBindings.Of(game.World).ButtonOf(ControlAction.Pause));
        Assert.Equal("Y", ui.ControlsPopup.padTexts[(int)ControlAction.Pause].Value);

        // Rebinding Back onto Y swaps: Pause takes B.
        ui.ControlsPopup.padButtons[(int)ControlAction.Back].Submit();
        game.Step();
        Tap(PadButton.North);
        // Back had East and takes North from Pause, so Pause ends up with East.
        Assert.Equal(PadButton.East, ControlBindings.Of(game.World).ButtonOf(ControlAction.Pause));
        Assert.Equal(PadButton.North, ControlBindings.Of(game.World).ButtonOf(ControlAction.Back));

        // Y (back now) closes the page, then the settings; A starts; B (pause now) pauses.
        Tap(PadButton.North);
        Assert.False(ui.ControlsPopup.IsShown);
        Tap(PadButton.North);
        Assert.False(ui.SettingsPopup.IsShown);
        Tap(PadButton.South);
        Assert.Equal(GameState.Gameplay, game.State);
        // Start is bound to something other than Pause by now, so pressing it during play must not
        // pause the game.
        Tap(PadButton.Start);
        Assert.False(ui.PauseController.IsPaused);
        Tap(PadButton.East);
        Assert.True(ui.PauseController.IsPaused);
    }

    [Fact]
    public void SteeringFollowsTheBoundKeys()
    {
        using GameHarness game = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 2);
        game.StepToMenu();
        // The new key is tried without stepping a frame: DigitalSteer works from the input state
        // passed to it, giving -1 for left and 1 for right.
        ControlBindings.Of(game.World).BindKey(ControlAction.SteerLeft, Key.J);
        game.World.Input.SetKey(Key.J, true);
        Assert.Equal(-1f, ControlBindings.Of(game.World).DigitalSteer(game.World.Input));
        // Released before Right is pressed, so the two directions are not held together. Right
        // still works because only the left binding was changed.
        game.World.Input.SetKey(Key.J, false);
        game.World.Input.SetKey(Key.Right, true);
        Assert.Equal(1f, ControlBindings.Of(game.World).DigitalSteer(game.World.Input));
    }
}
