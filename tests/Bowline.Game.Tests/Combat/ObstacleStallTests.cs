/*
 * Plays a one-box level on a scene-only harness and watches the obstacle's hit count, its feedback
 * and the player's delay together. Start builds the level and brings the harness to running
 * gameplay; the tests then step until a condition holds, with a limit of 600 steps so that a stuck
 * player fails instead of hanging. Both tests make the world current for their whole body, because
 * GameConfigs.Instance resolves through the current world.
 */
using Bowline.Game.Combat;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

/// <summary>The real player running straight into a spiked box on the shipped configuration.</summary>
public class ObstacleStallTests
{
    /// <summary>
    /// Places the box in the level and also decides when the player counts as past it, so the two
    /// can't drift apart.
    /// </summary>
    private const float BoxDistance = 30f;

    /// <summary>
    /// Returns a game already in play. The hit count has to be set before the content is built from
    /// the configuration, and the player templates are supplied in the configure callback, ahead of
    /// the first step. Loading is then finished before gameplay starts. A null hitCount keeps the
    /// shipped value.
    /// </summary>
    private static GameHarness Start(int? hitCount = null)
    {
        LevelObjectRegistry registry = GameComposition.CreateRegistry();
        string level = TestLevels.Level(TestLevels.StraightRoad(120f),
            $$"""[ { "kind": "obstacle", "road": 0, "distance": {{BoxDistance}}, "offset": 0 } ]""");
        GameConfigs configs = GameComposition.Load(Content.ContentPaths.ContentDirectory).Gameplay.Configs;
        if (hitCount is int hits)
            configs.ObstacleHitCount = hits;
        var content = new GameplayContent(configs, new[] { new LevelData(1, LevelBuilder.CreateTemplate("box.json", level, registry)) }, null, false, registry);
        GameHarness game = GameHarness.SceneOnly(content, configure: scene =>
        {
            scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
            MiniGameHooks.Of(scene.World).PlayerBowTemplate = PlayerTemplates.CreatePlayerBowTemplate();
        });
        game.Step();
        game.FinishLoading();
        game.StartGameplay();
        return game;
    }

    [Fact]
    public void ABoxIsWornThroughWithinASecondAndAHalfAndEachHitShowsWhatIsLeft()
    {
        using GameHarness game = Start();
        using Bowline.Engine.World.Scope scope = game.World.MakeCurrent();
        var player = (PlayerControllerBase)game.Scene.GameplayController.MainPlayerController!;
        ObstacleStatic box = (ObstacleStatic)game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<ObstacleManager>()!.Obstacles.Single();
        ObstacleHitFeedback feedback = box.GetComponent<ObstacleHitFeedback>()!;
        // Pips, not a number an enemy would show.
        Assert.Equal(GameConfigs.Instance.ObstacleHitCount, feedback.ShownPips);
        Assert.Equal("", feedback.hitsLeftText!.Text);

        // Stops in the step where the hit effect first shows, so exactly one hit has been taken
        // and the flash is still strong.
        Assert.True(game.StepUntil(() => player.IsUnderObstacleHitEffect, 60 * 10));
        int firstContact = game.Driver.Frames;
        Assert.True(feedback.FlashAmount > 0.5f);
        Assert.Equal(GameConfigs.Instance.ObstacleHitCount - 1, feedback.ShownPips);

        Assert.True(game.StepUntil(() => !box.GameObject.ActiveSelf, 60 * 10));
        Assert.True(feedback.BreakEffectPlayed);
        Assert.True(game.StepUntil(() => player.RunnerFollower!.ActiveRoadDistance > BoxDistance + 2f, 60 * 10));

        // Counts from the first contact until the player is 2 units beyond the box, so it includes
        // the run past it as well as the time held back. The lower bound makes sure that the box
        // does cost something.
        float stall = (game.Driver.Frames - firstContact) * GameHarness.StepSeconds;
        Assert.InRange(stall, 0.2f, 1.5f);
        Assert.False(player.IsUnderObstacleHitEffect);
    }

    /// <summary>
    /// Two hits above the pip limit start the count at 7, so the limit is 5. Above it no pips are
    /// shown and the text carries the number; once five hits are left, the pips take over and the
    /// text is emptied.
    /// </summary>
    [Fact]
    public void ABoxTakingMoreContactsThanItHasPipsSpellsTheCountOutInItsOwnColour()
    {
        using GameHarness game = Start(CombatTemplates.MaxHitPips + 2);
        using Bowline.Engine.World.Scope scope = game.World.MakeCurrent();
        var player = (PlayerControllerBase)game.Scene.GameplayController.MainPlayerController!;
        ObstacleStatic box = (ObstacleStatic)game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<ObstacleManager>()!.Obstacles.Single();
        ObstacleHitFeedback feedback = box.GetComponent<ObstacleHitFeedback>()!;
        Assert.Equal(0, feedback.ShownPips);
        Assert.Equal("\u00d77", feedback.hitsLeftText!.Text);
        Assert.Equal(Bowline.Game.Presentation.GameColors.Obstacle, feedback.hitsLeftText.Color);

        Assert.True(game.StepUntil(() => player.IsUnderObstacleHitEffect, 60 * 10));
        Assert.Equal("\u00d76", feedback.hitsLeftText.Text);
        Assert.True(game.StepUntil(() => feedback.ShownHits == CombatTemplates.MaxHitPips, 60 * 10));
        Assert.Equal(CombatTemplates.MaxHitPips, feedback.ShownPips);
        Assert.Equal("", feedback.hitsLeftText.Text);
    }
}
