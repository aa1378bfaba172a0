/*
 * Drives the game scene, without its presentation, through its states: Loading, Menu, Gameplay,
 * FinishSuccess and back to Menu. Start builds a harness on two levels with the ids 11 and 22,
 * records state names as they change, and ends the loading by hand. The tests then tap, step fixed
 * frames of 1/60 s or call the game through Run, which makes the world current, and compare
 * states, saved progress, analytics events and configuration values. A FakePlayer stands in for
 * the real player, so a test can kill it at a chosen moment and read the stage changes it was told
 * of.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.GameFlow;

public class GameFlowTests
{
    /// <summary>
    /// Both levels have the same roads, so their ids alone tell a test which one is loaded: index 0
    /// is 11, index 1 is 22.
    /// </summary>
    private static GameplayContent Content()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        var levels = new[]
        {
            new LevelData(11, LevelBuilder.CreateTemplate("one.json", TestLevels.LevelOfExactRoads(8f, 25f), registry)),
            new LevelData(22, LevelBuilder.CreateTemplate("two.json", TestLevels.LevelOfExactRoads(8f, 25f), registry)),
        };
        return new GameplayContent(new GameConfigs(), levels, null, false, registry);
    }

    /// <summary>
    /// Returns with the first level prepared and the menu showing. Pass the list in empty: it
    /// receives "Loading" and "Menu" here, before the test's own steps add to it.
    /// </summary>
    private static GameHarness Start(List<string> states, Func<bool>? pointerOverUI = null, PlatformServices? services = null)
    {
        GameHarness game = GameHarness.SceneOnly(Content(), services: services, configure: scene =>
        {
            // SceneOnly leaves the world's policy as it is, unlike Compose, so it is set here to
            // let an exception in a callback reach the test.
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = FakePlayer.Template;
            scene.GameManager.isPointerOverUI = pointerOverUI;
            // Subscribed inside configure, which runs before the first frame; a handler added
            // after Start would miss "Loading" and "Menu".
            scene.GameManager.OnGameStateChanged += (_, state) => states.Add(state.ToString());
        });
        game.Step();
        // The scene alone has no loading panel to end the loading, so the harness makes the
        // panel's two calls itself.
        game.FinishLoading();
        return game;
    }

    /// <summary>
    /// The cast holds for the in-memory services, which the harness uses by default and whose
    /// client the remote configuration test passes on. Services with another analytics client would
    /// make it throw.
    /// </summary>
    private static RecordingAnalyticsClient Analytics(GameHarness game) => (RecordingAnalyticsClient)game.Services.Analytics;

    [Fact]
    public void ALevelRunsFromLoadingToTheNextMenu()
    {
        var states = new List<string>();
        using GameHarness game = Start(states);
        Assert.Equal(new[] { "Loading", "Menu" }, states);
        Assert.Equal(GameplayStage.Runner, game.Scene.GameplayController.CurrentStage);

        // A tap outside the UI starts the level; the player runs to the end on its own.
        game.Tap(new Vector2(640f, 360f));
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        // 600 frames are 10 s of game time, the limit for running the whole level.
        Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.FinishSuccess, 600));

        ISettingsStore store = game.Services.Settings;
        Assert.Equal(1, store.GetInt(PlayerPrefKeys.FullyCompletedLevelCount));
        // Reaching the end already counts the level as completed, but the saved index moves on
        // later, in FullyFinishGameplay.
        Assert.Equal(0, store.GetInt(PlayerPrefKeys.LinearLevelIndex));

        game.Run(s => s.GameManager.FullyFinishGameplay());
        game.Step();

        Assert.Equal(new[] { "Loading", "Menu", "Gameplay", "FinishSuccess", "Menu" }, states);
        Assert.Equal(1, store.GetInt(PlayerPrefKeys.LinearLevelIndex));
        Assert.Equal(22, game.Scene.LevelManager.CurrentLevelUniqueID);
        // The finished level's object must be gone by now, leaving the one prepared for the menu.
        Assert.Single(game.World.Objects, o => o.Name.StartsWith("Level ", StringComparison.Ordinal));
        // Index 0 is reported as level 1. Preparing level 22 for the menu adds no event; a start
        // is reported when play begins.
        Assert.Equal(
            new[] { ("level_started", 1, 11), ("level_completed", 1, 11) },
            Analytics(game).Events.Select(e => (e.Name, e.Level, e.Parameters["LevelUniqueID"])));
    }

    [Fact]
    public void DeathEndsTheLevelAfterOneRealSecondWithoutCountingItAsFullyFinished()
    {
        var states = new List<string>();
        using GameHarness game = Start(states);
        game.Tap(new Vector2(10f, 10f));
        var player = (FakePlayer)game.Scene.GameplayController.MainPlayerController!;

        game.Run(_ => player.Die());
        // With game time stopped, the wait after the death can end only if it counts real time.
        game.World.Time.TimeScale = 0f;
        // The two steps bracket the second: 55 frames are about 0.92 s, still in play, and 65 are
        // about 1.08 s, past it.
        game.Step(55);
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        game.Step(10);

        // A death also ends in FinishSuccess; what sets it apart from a completed level is the
        // count, which stays 0.
        Assert.Equal(GameState.FinishSuccess, game.GameManager.CurrentGameState);
        Assert.False(game.Scene.GameplayController.IsActive);
        Assert.Equal(0, game.Services.Settings.GetInt(PlayerPrefKeys.FullyCompletedLevelCount));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AReloadOrLevelJumpWithinTheSecondAfterADeathEndsItsTimer(bool jump, bool withinAFrame)
    {
        var states = new List<string>();
        using GameHarness game = Start(states);
        game.Tap(new Vector2(10f, 10f));
        var player = (FakePlayer)game.Scene.GameplayController.MainPlayerController!;
        game.Run(_ => player.Die());

        void Reload()
        {
            // The index has to change before the retry, which loads the level the index points at.
            if (jump)
                game.Scene.LevelManager.LinearLevelIndex = 1;
            game.GameManager.RetryGameplay();
        }

        // The debug panel's buttons act between frames or inside one (while destruction is deferred).
        if (withinAFrame)
            game.Run(_ => game.World.Timers.Register(0.5f, Reload));
        else
        {
            game.Step(30);
            game.Run(_ => Reload());
        }

        // Two more seconds pass the moment the death's timer would have fired, so a timer that
        // outlived the reload would show as "FinishSuccess".
        game.Step(120);

        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);
        Assert.DoesNotContain("FinishSuccess", states);
        Assert.Equal(jump ? 22 : 11, game.Scene.LevelManager.CurrentLevelUniqueID);
        Assert.False(game.Scene.GameplayController.IsActive);
    }

    [Fact]
    public void TapOnTheUIDoesNotStartAndRetryKeepsTheLevel()
    {
        var states = new List<string>();
        using GameHarness game = Start(states, pointerOverUI: () => true);
        game.Tap(new Vector2(10f, 10f));
        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);

        // A direct call starts play although the pointer counts as over the UI; that check belongs
        // to the tap.
        game.Run(s => s.GameManager.StartGameplay());
        game.Run(s => s.GameManager.RetryGameplay());
        game.Step();

        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);
        Assert.Equal(0, game.Services.Settings.GetInt(PlayerPrefKeys.LinearLevelIndex));
        Assert.Equal(11, game.Scene.LevelManager.CurrentLevelUniqueID);
        // Retrying during play reports the level as failed, and the return to the menu reports no
        // second start.
        Assert.Equal(new[] { "level_started", "level_failed" }, Analytics(game).Events.Select(e => e.Name));
    }

    [Fact]
    public void StageChangesReachThePlayerOnlyOnARealChange()
    {
        var states = new List<string>();
        using GameHarness game = Start(states);
        var player = (FakePlayer)game.Scene.GameplayController.MainPlayerController!;
        var stages = new List<GameplayStage>();
        // Added after Start, so the change from None to Runner is missing from this list, while
        // the player has recorded it.
        game.Scene.GameplayController.OnGameplayStageChanged += stages.Add;

        game.Tap(new Vector2(10f, 10f));
        game.Step(30);
        Assert.Empty(stages);
        Assert.Equal(new[] { (GameplayStage.None, GameplayStage.Runner) }, player.StageChanges);

        game.Run(s => s.GameplayController.UnloadGameplay());
        Assert.Equal(new[] { GameplayStage.None }, stages);
        Assert.Equal((GameplayStage.Runner, GameplayStage.None), player.StageChanges[^1]);
    }

    [Fact]
    public void TheConfigurationCopyNeverTouchesTheAssetAndResetClearsProgress()
    {
        var states = new List<string>();
        using GameHarness game = Start(states);
        GameConfigs asset = game.Scene.Content.Configs;
        game.Run(_ =>
        {
            Assert.NotSame(asset, GameConfigs.Instance);
            Assert.True(GameConfigs.Instance.IsRemoteConfigApplied);
            // Writing into the array tests the depth of the copy: if the two shared one array, the
            // asset would read 99 below.
            GameConfigs.Instance.PreEndingRoadDepth[0] = 99;
            GameConfigs.Instance.MainPlayerRunnerForwardSpeed = 1f;
        });
        Assert.Equal(2, asset.PreEndingRoadDepth[0]);
        Assert.Equal(8f, asset.MainPlayerRunnerForwardSpeed);

        // Index 5 lies beyond the two levels; the reset must bring back index 0 and load level 11
        // with it.
        game.Services.Settings.SetInt(PlayerPrefKeys.LinearLevelIndex, 5);
        game.Run(s => s.GameManager.ResetSaveData());
        Assert.Equal(0, game.Scene.LevelManager.LinearLevelIndex);
        Assert.Equal(11, game.Scene.LevelManager.CurrentLevelUniqueID);
    }

    [Theory]
    [InlineData(false, 12f, true)]
    [InlineData(true, 8f, false)]
    public void RemoteValuesOverrideTheCopyOnceUnlessDisabled(bool disabled, float expectedSpeed, bool expectedApplied)
    {
        var remote = JsonRemoteConfigClient.FromText("""{ "MainPlayerRunnerForwardSpeed": 12, "HideUnnecessaryUI": true }""");
        PlatformServices memory = PlatformServices.InMemory();
        var services = new PlatformServices(memory.Settings, memory.Analytics, remote, memory.Haptics, memory.Browser) { DisableRemoteConfig = disabled };
        var states = new List<string>();
        using GameHarness game = Start(states, services: services);

        game.Run(_ =>
        {
            Assert.Equal(expectedSpeed, GameConfigs.Instance.MainPlayerRunnerForwardSpeed);
            Assert.Equal(expectedApplied, GameConfigs.Instance.IsRemoteConfigApplied);
            // The remote text sets this key to true, yet it stays false in both rows: not every
            // configuration value can be overridden remotely.
            Assert.False(GameConfigs.Instance.HideUnnecessaryUI);
        });
        Assert.Equal(8f, game.Scene.Content.Configs.MainPlayerRunnerForwardSpeed);
    }
}
