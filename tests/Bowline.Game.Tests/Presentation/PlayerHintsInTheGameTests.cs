/*
 * Checks that each piece of guidance appears when its moment comes, and that first-time hints are
 * marked in the settings store so they do not return. The constructor leaves the game at the menu,
 * and tests that need a level call StartGameplay themselves. Hints come and go while frames run,
 * so the tests watch the current hint inside StepUntil conditions instead of looking once at the
 * end. The frame counts are limits on waiting, not expected timings.
 */
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>The composed game on the shipped content: first-time hints, the mini-game's rope line, the menu's hint and the cards' lines.</summary>
public sealed class PlayerHintsInTheGameTests : IDisposable
{
    private readonly GameHarness _game;

    public PlayerHintsInTheGameTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        _game = GameHarness.Compose(content, seed: 4);
        _game.StepToMenu();
    }

    public void Dispose() => _game.Dispose();

    private PlayerHints Hints => _game.Presentation.Hints;

    /// <summary>
    /// A key that was never written reads as 0, so 0 means the hint has not been shown and 1 means
    /// it has.
    /// </summary>
    private int Stored(string key) => _game.Services.Settings.GetInt(key, 0);

    [Theory]
    [InlineData(InputDevice.Mouse, PlayerHints.SteerWithMouse)]
    [InlineData(InputDevice.Keyboard, PlayerHints.SteerWithKeys)]
    [InlineData(InputDevice.Pad, PlayerHints.SteerWithPad)]
    public void TheSteeringHintSpeaksOfTheInputInUse(InputDevice device, string hint) =>
        Assert.Equal(hint, PlayerHints.SteeringHintFor(device));

    [Fact]
    public void TheSteeringHintShowsAtTheFirstStartOnlyAndIsRemembered()
    {
        Assert.Equal(0, Stored(PlayerPrefKeys.HintSteeringShown));
        _game.StartGameplay();
        Assert.True(_game.StepUntil(() => Hints.CurrentHint != null, 120));
        // No device has been used yet, so the hint has to fall back on the mouse wording.
        Assert.Equal(PlayerHints.SteerWithMouse, Hints.CurrentHint);
        Assert.Equal(1, Stored(PlayerPrefKeys.HintSteeringShown));

        // It goes once the player steers, and a new start does not bring it back.
        _game.Steer(1f);
        // Waits for the steering text to go, not for an empty hint, because another hint may take
        // its place at once.
        Assert.True(_game.StepUntil(() => Hints.CurrentHint != PlayerHints.SteerWithMouse, 60 * 3));
        _game.Steer(0f);
        _game.Run(scene => scene.GameManager.RetryGameplay());
        _game.StartGameplay();
        // Gives the hint 90 frames in which it could wrongly come back after the retry.
        _game.Step(90);
        Assert.NotEqual(PlayerHints.SteerWithMouse, Hints.CurrentHint);
    }

    [Fact]
    public void SpoolsPerksAndTheMiniGameAreExplainedOnTheWayAndTheRopeLeftStaysOnScreen()
    {
        _game.StartGameplay();
        var seen = new HashSet<string>();
        GameplayController gameplay = _game.Scene.GameplayController;
        // The condition does two jobs: it runs as the frames step, collecting each hint it sees,
        // and it ends the wait when the mini-game begins. Checking only at the end would miss
        // hints that had already gone.
        Assert.True(_game.StepUntil(() =>
        {
            if (Hints.CurrentHint != null)
                seen.Add(Hints.CurrentHint);
            return gameplay.CurrentStage == GameplayStage.MiniGame;
        }, 60 * 90));
        Assert.Contains(PlayerHints.SpoolsHint, seen);
        Assert.Contains(PlayerHints.PerksHint, seen);
        Assert.Equal(1, Stored(PlayerPrefKeys.HintSpoolsShown));
        Assert.Equal(1, Stored(PlayerPrefKeys.HintPerksShown));

        // Two frames let the hint and the rope line catch up with the mini-game that has just
        // become active.
        _game.Step(2);
        var rope = (RopeMiniGame)gameplay.ActiveMiniGame!;
        Assert.Equal(PlayerHints.MiniGameHint, Hints.CurrentHint);
        Assert.Equal(1, Stored(PlayerPrefKeys.HintMiniGameShown));
        Assert.True(Hints.IsRopeCountShown);
        // The label is compared with the live count as a whole number, formatted without regard to
        // the machine's culture.
        Assert.Equal(rope.CurrentResourcesAsInt.ToString(System.Globalization.CultureInfo.InvariantCulture), Hints.ropeCountText!.Value);

        Assert.True(_game.StepUntil(() => gameplay.CurrentStage != GameplayStage.MiniGame, 60 * 60));
        _game.Step();
        Assert.False(Hints.IsRopeCountShown);
    }

    [Fact]
    public void WithNoRopeTheMiniGameSaysSoInsteadOfASilentSkip()
    {
        // With the thrower off, the player reaches the mini-game with no rope to use. It is
        // switched off before play starts so that the whole level runs that way.
        _game.Run(_ => GameConfigs.Instance.EnableProjectileThrower = false);
        _game.StartGameplay();
        GameplayController gameplay = _game.Scene.GameplayController;
        string? hintAtTheMiniGame = null;
        // Seeing the hint does not end the wait; it is kept in a local, since it may be gone by
        // PreEnding. The stage is tested first, so a hint that appears only at PreEnding does not
        // count.
        Assert.True(_game.StepUntil(() =>
        {
            if (gameplay.CurrentStage == GameplayStage.PreEnding)
                return true;
            if (Hints.CurrentHint == PlayerHints.NoRopeHint)
                hintAtTheMiniGame = Hints.CurrentHint;
            return false;
        }, 60 * 120));
        Assert.Equal(PlayerHints.NoRopeHint, hintAtTheMiniGame);
    }

    [Fact]
    public void TheMenuHintTypesOnceAndStaysAndEveryCardSaysWhatItDoes()
    {
        Text hint = _game.Presentation.MenuPanel.startHint!.textMesh!;
        // Allows 360 frames for the line to finish typing.
        _game.Step(60 * 6);
        Assert.Equal(MenuPanel.StartHint, hint.Value);
        // Checks 480 further frames one at a time, because a line that typed itself again would be
        // incomplete for only some of them.
        for (int i = 0; i < 60 * 8; i++)
        {
            _game.Step();
            Assert.Equal(MenuPanel.StartHint, hint.Value);
        }

        int cards = 0;
        foreach (UpgradesPanel panel in _game.Composed!.UpgradesPanels)
        {
            foreach (UpgradeItemWidget widget in panel.Widgets)
            {
                Assert.False(string.IsNullOrWhiteSpace(widget.descriptionText!.Value));
                Assert.Equal(widget.UpgradeItem!.Description, widget.descriptionText.Value);
                cards++;
            }
        }

        // Without this count, empty panels would let the loops above pass without checking a
        // single card.
        Assert.True(cards >= 2);
    }
}
