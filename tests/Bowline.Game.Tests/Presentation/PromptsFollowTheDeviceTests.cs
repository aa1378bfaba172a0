/*
 * Takes the composed game from the menu through play, pause, the quit question and the controls
 * page, switching the input device on each to see the wording change. UseKeys and UsePad make a
 * device the last one touched, and AssertFollows runs a prompt through keys, Xbox, PlayStation and
 * back to keys. One pad plays both makes by changing its name. The steps depend on their order,
 * since each screen is opened from the one before.
 */
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>
/// Every prompt that names a key or a button (the menu's line and START's badge, the steering
/// hint, the pause panel, the quit question, the controls page) in the composed game follows the
/// device touched last: keys, an Xbox-style pad, a PlayStation-style pad, and back.
/// </summary>
public sealed class PromptsFollowTheDeviceTests : IDisposable
{
    private const string Xbox = "Xbox Wireless Controller";
    private const string PlayStation = "DualSense Wireless Controller";

    private readonly GameHarness _harness;
    private readonly VirtualPad _pad = new();

    public PromptsFollowTheDeviceTests()
    {
        _harness = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 5);
        _harness.Input.Pad = _pad;
        _harness.StepUntil(() => _harness.State == GameState.Menu, GameHarness.MenuFrames);
        // Thirty more frames let the menu settle before a prompt is read.
        _harness.Step(30);
    }

    public void Dispose() => _harness.Dispose();

    private PresentationScene Ui => _harness.Presentation;

    private void UseKeys()
    {
        // Holds Up for one frame and then lets go, so the key is not still down when the pad's
        // turn comes.
        _harness.Input.SetKey(Key.Up, true);
        _harness.Step();
        _harness.Input.SetKey(Key.Up, false);
        _harness.Step(2);
    }

    private void UsePad(string name)
    {
        // The pad stays connected while its name changes, so the prompts have to follow the name
        // it has now. North is tapped to make the pad the last device.
        _pad.Name = name;
        _pad.Tap(PadButton.North);
        _harness.Step(3);
    }

    /// <summary>Each device in turn, with what the prompt must then say.</summary>
    private void AssertFollows(string what, Func<string> shown, string keys, string xbox, string playStation)
    {
        // The text comes in as a function so that it is read afresh after each switch. START's
        // badge, for example, must give Enter, A, the cross and Enter again. The checks that the
        // previous device's wording is gone catch a prompt that names two devices at once.
        UseKeys();
        Assert.Contains(keys, shown());
        UsePad(Xbox);
        Assert.Contains(xbox, shown());
        Assert.DoesNotContain(keys, shown());
        UsePad(PlayStation);
        Assert.Contains(playStation, shown());
        Assert.DoesNotContain(xbox, shown());
        UseKeys();
        Assert.True(shown().Contains(keys, StringComparison.Ordinal), $"{what} did not come back to the keys: {shown()}");
    }

    [Fact]
    public void EveryPromptSwitchesGlyphsWithTheDeviceTouchedLast()
    {
        PromptText menuHint = Ui.MenuPanel.startHint!.GetComponent<PromptText>()!;
        ButtonPrompt startBadge = Ui.MenuPanel.startButton!.GetComponentInChildren<ButtonPrompt>()!;
        Assert.Equal(MenuPanel.StartHint, menuHint.Composed);
        AssertFollows("the menu line", () => menuHint.Composed, "click anywhere", "press A to start", "press \u00D7 to start");
        AssertFollows("START's badge", () => startBadge.glyph!.Value, "Enter", "A", "\u00D7");

        // The first level: the steering line names the device in hand and follows a switch.
        UsePad(Xbox);
        // START is selected outright, so that A presses it wherever the earlier taps left the
        // focus. The call is made outside a frame, so the world has to be made current first.
        using (World.Scope scope = _harness.World.MakeCurrent())
            Ui.EventSystem.Select(Ui.MenuPanel.startButton);
        _pad.Tap(PadButton.South);
        Assert.True(_harness.StepUntil(() => _harness.State == GameState.Gameplay, 600));
        Assert.True(_harness.StepUntil(() => Ui.Hints.CurrentHint != null, 120), "no steering hint");
        Assert.Equal(PlayerHints.SteerWithPad, Ui.Hints.CurrentHint);
        // The same hint must change its wording while it is on screen, not only when it first
        // appears.
        UseKeys();
        Assert.Equal(PlayerHints.SteerWithKeys, Ui.Hints.CurrentHint);
        UsePad(Xbox);
        Assert.Equal(PlayerHints.SteerWithPad, Ui.Hints.CurrentHint);

        _pad.Tap(PadButton.Start);
        _harness.Step(3);
        Assert.True(Ui.PauseController.IsPaused);
        PromptText pause = Ui.PausePanel.choicesLegend!;
        // The legend carries colour markup, so the expected pieces include the closing tag and the
        // action. That ties the glyph to its action, where a bare A could match elsewhere in the
        // line.
        AssertFollows("the pause panel", () => pause.Composed, "[Enter]</color> Select", ">A</color> Select", ">\u00D7</color> Select");
        AssertFollows("the pause panel's back", () => pause.Composed, "[Backspace]", ">B</color> Resume", ">Circle</color> Resume");
        // The checks above read the composed string; this one makes sure the same string reaches
        // the text on screen.
        Assert.Equal(pause.Composed, pause.text!.Value);

        // Opens the question directly, as only its legend is under test here. It is closed again
        // below before the controls page opens.
        using (World.Scope scope = _harness.World.MakeCurrent())
            Ui.PausePanel.SetConfirmingQuit(true);
        _harness.Step();
        PromptText quit = Ui.PausePanel.quitLegend!;
        AssertFollows("the quit question", () => quit.Composed, "[Backspace]</color> Back", ">B</color> Back", ">Circle</color> Back");
        Assert.Equal(quit.Composed, quit.text!.Value);
        using (World.Scope scope = _harness.World.MakeCurrent())
            Ui.PausePanel.SetConfirmingQuit(false);

        // The controls page is shown directly over the paused game, with no walk through the
        // settings.
        using (World.Scope scope = _harness.World.MakeCurrent())
            Ui.ControlsPopup.ShowPanel();
        _harness.Step();
        PromptText controls = Ui.ControlsPopup.legend!;
        AssertFollows("the controls page", () => controls.Composed, "[Enter]</color> Rebind", ">A</color> Rebind", ">\u00D7</color> Rebind");
        Assert.Equal(controls.Composed, controls.text!.Value);
    }
}
