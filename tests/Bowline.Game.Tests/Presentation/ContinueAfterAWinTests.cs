/*
 * Tests the wait between pressing continue on the success panel and the next level opening. The
 * constructor composes a game, steps it to the menu and then keeps the world current until
 * Dispose, so tests can click buttons and call managers directly. WinTheLevel brings the game to
 * the success panel and empties the recorded states, so later checks see just what followed the
 * win. xUnit makes a new instance for each case, so no progress carries over.
 */
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>
/// The composed game on the shipped content, won by a stop on a block: the success panel's
/// continue waits two real seconds, and that wait never outlives the level it was pressed for.
/// </summary>
public sealed class ContinueAfterAWinTests : IDisposable
{
    private readonly GameHarness _game;
    private readonly World _world;
    private readonly World.Scope _scope;
    private readonly List<GameState> _states = new();

    public ContinueAfterAWinTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        // Set before composing, as the game is built from this content; a later test takes
        // DebugOptions from the world.
        content.Gameplay.Configs.EnableDebugOptionsPanel = true;
        _game = GameHarness.Compose(content, seed: 5);
        _world = _game.World;
        _game.GameManager.OnGameStateChanged += (_, state) => _states.Add(state);
        _game.StepToMenu();

        // The buttons are clicked between frames, as the window's event system would in one.
        _scope = _world.MakeCurrent();
    }

    /// <summary>
    /// The scope is closed before the game that owns its world is disposed.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        _game.Dispose();
    }

    private GameManager Manager => _game.GameManager;

    private FinishSuccessPanel Panel => _game.Presentation.FinishSuccessPanel;

    private IReadOnlyList<AnalyticsEvent> Events => ((RecordingAnalyticsClient)_world.GetService<IAnalyticsClient>()!).Events;

    /// <summary>
    /// Without a condition it runs exactly this many frames; with one, the count is only the upper
    /// limit.
    /// </summary>
    private void Step(int frames, Func<bool>? until = null)
    {
        if (until == null)
            _game.Step(frames);
        else
            _game.StepUntil(until, frames);
    }

    /// <summary>
    /// Calling Die ends the run in FinishSuccess, not in a failure. The state is reached some
    /// frames later, hence the wait of up to 120.
    /// </summary>
    private void WinTheLevel()
    {
        Manager.StartGameplay();
        Step(1);
        ((PlayerControllerBase)_game.Scene.GameplayController.MainPlayerController!).Die();
        Step(120, () => Manager.CurrentGameState == GameState.FinishSuccess);
        Assert.Equal(GameState.FinishSuccess, Manager.CurrentGameState);
        Assert.True(Panel.IsShown);
        _states.Clear();
    }

    [Fact]
    public void ContinueWaitsTwoRealSecondsThenOpensTheNextLevelOnce()
    {
        WinTheLevel();
        // With game time stopped, the wait can only end if it counts real time.
        _world.Time.TimeScale = 0f;
        Panel.continueButton!.Click();
        // The second press falls within the wait and must neither restart it nor complete the
        // level twice.
        Panel.continueButton.Click();
        Assert.True(Panel.IsTransitioning);

        // The press answers at once: the label says what comes and a bar fills over the wait.
        Assert.Equal(FinishSuccessPanel.ContinuingText, Panel.continueLabel!.Value);
        Step(60);
        Assert.Equal(0.5f, Panel.continueProgress!.FillAmount, 0.05f);
        // The wait is 120 frames at 60 a second. This stops at frame 110, just before the end, and
        // the next 20 frames pass it.
        Step(60 - 10);
        Assert.Equal(0, LevelManager.Instance.LinearLevelIndex);
        Assert.Equal(GameState.FinishSuccess, Manager.CurrentGameState);
        Step(20);

        Assert.Equal(1, LevelManager.Instance.LinearLevelIndex);
        Assert.Equal(new[] { GameState.Menu }, _states);
        Assert.Single(Events, e => e.Name == "level_completed");
        // The index counts from 0 and the label from 1, so index 1 shows as Level 2.
        Assert.Equal("Level 2", _game.Presentation.UIManager.levelText!.Value);
        Assert.Equal(FinishSuccessPanel.ContinueText, Panel.continueLabel.Value);
        Assert.Equal(0f, Panel.continueProgress.FillAmount);
    }

    public static TheoryData<string> LevelChanges => new() { "reload", "jump", "reset" };

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void ALevelChangeWithinTheWaitEndsItWithoutCompletingTheNewLevel(string change)
    {
        WinTheLevel();
        Panel.continueButton!.Click();
        // Half a second in, so the level change interrupts a wait that still has 1.5 s to run.
        Step(30);
        DebugOptions options = _world.GetService<DebugOptions>()!;
        switch (change)
        {
            case "reload": options.ReloadCurrentLevel(); break;
            case "jump": options.JumpToLevel = 3; break;
            default: options.ResetSaveData(); break;
        }
        // JumpToLevel counts from 1, so 3 gives index 2; reload and reset both end on the first
        // level.
        int expectedIndex = change == "jump" ? 2 : 0;
        int expectedId = LevelManager.Instance.CurrentLevelUniqueID;
        Assert.Equal(GameState.Menu, Manager.CurrentGameState);
        Assert.False(Panel.IsTransitioning);

        // Three seconds outlast the two-second wait, so a continue left running would show up as
        // an extra state, index or event.
        Step(60 * 3);

        Assert.Equal(new[] { GameState.Menu }, _states);
        Assert.Equal(expectedIndex, LevelManager.Instance.LinearLevelIndex);
        Assert.Equal(expectedId, LevelManager.Instance.CurrentLevelUniqueID);
        Assert.DoesNotContain(Events, e => e.Name == "level_completed");

        // The new level plays and wins as usual, and its own continue moves on by one.
        WinTheLevel();
        Panel.continueButton.Click();
        Step(60 * 2 + 10);
        Assert.Equal(expectedIndex + 1, LevelManager.Instance.LinearLevelIndex);
        Assert.Single(Events, e => e.Name == "level_completed");
    }

    [Fact]
    public void AContinueCallOutsideAWonLevelChangesNothing()
    {
        // Called from the menu with no level won, so it must neither advance the index nor report
        // an event.
        Manager.FullyFinishGameplay();
        Assert.Equal(GameState.Menu, Manager.CurrentGameState);
        Assert.Equal(0, LevelManager.Instance.LinearLevelIndex);
        Assert.Empty(Events);
    }
}
