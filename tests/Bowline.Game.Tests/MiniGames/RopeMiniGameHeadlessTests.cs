/*
 * Plays one small level through the real game loop, from a tap to FinishSuccess, to prove that
 * rope gathered on the run ends up as squad bows. The level has three roads: 60 units with four
 * rope items, 30 units with a three-lane rope mini-game, and 20 units to finish on. Listeners on
 * the station and on the stage event record what was delivered and in which order the stages
 * changed, and the run statistics are then compared with the squad.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.MiniGames;

public class RopeMiniGameHeadlessTests
{
    [Fact]
    public void InAPlayedLevelCollectedItemsReachTheStationAndTheirBowsJoinTheSquad()
    {
        LevelObjectRegistry registry = GameComposition.CreateRegistry();
        string items = MiniGameFixture.Objects(
            MiniGameFixture.Item(0, 20f), MiniGameFixture.Item(0, 30f), MiniGameFixture.Item(0, 40f), MiniGameFixture.Item(0, 50f));
        // Only the middle road is given lanes, so AllMiniGames[0] further down is the mini-game on
        // that road.
        string json = TestLevels.Level(MiniGameFixture.Road(60) + ", " + MiniGameFixture.Road(30, 3) + ", " + MiniGameFixture.Road(20), items);
        var configs = new GameConfigs();
        configs.BowPricePerLevel = new[] { 40, 80 };
        var content = new GameplayContent(configs, new[] { new LevelData(7, LevelBuilder.CreateTemplate("rope.json", json, registry)) }, null, false, registry);

        using GameHarness game = GameHarness.SceneOnly(content, configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
        });
        game.Step();
        game.FinishLoading();
        GameplayController gameplay = game.Scene.GameplayController;
        RopeMiniGame miniGame = (RopeMiniGame)game.Scene.LevelManager.CurrentRunnerLevelInstance!.AllMiniGames[0];
        var consumed = new List<MiniGameItemBase>();
        miniGame.itemConsumeStation!.OnMiniGameItemConsumed += consumed.Add;
        // Two spools are filled up front, as if many arrows had hit them; the player's own arrows fill the rest.
        MiniGameItemManager manager = game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<MiniGameItemManager>()!;
        game.Run(_ =>
        {
            // These two items alone make up the 200 rope demanded below; items 0 and 2 add
            // whatever the player's arrows manage to fill.
            manager.MiniGameItems[1].IncreaseProgress(100f);
            manager.MiniGameItems[3].IncreaseProgress(100f);
        });
        // Subscribed before the tap, so the list holds each stage change of the run and can be
        // compared as a whole.
        var stages = new List<GameplayStage>();
        gameplay.OnGameplayStageChanged += stages.Add;

        game.Tap(new Vector2(640f, 360f));
        Assert.True(game.StepUntil(() => gameplay.CurrentStage == GameplayStage.MiniGame, 60 * 30));

        Assert.Equal(4, consumed.Count);
        float collected = consumed.Sum(i => i.Value);
        Assert.True(collected >= 200f, collected.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(collected, miniGame.CurrentResources, 0.01f);

        Assert.True(game.StepUntil(() => !miniGame.IsActive, 60 * 30));
        var player = (MainPlayerController)gameplay.MainPlayerController!;
        int squad = player.playerBowSquadManager!.SquadCount;
        RunStatistics stats = RunStatistics.Of(game.World);

        Assert.Equal(GameplayStage.Runner, gameplay.CurrentStage);
        Assert.Equal(new[] { GameplayStage.MiniGame, GameplayStage.Runner }, stages);
        // A lower bound, because the arrows' share of the rope is not fixed in advance; the squad
        // must still match the created count exactly.
        Assert.True(stats.BowsCreated >= 2, stats.BowsCreated.ToString());
        Assert.Equal(stats.BowsCreated, squad);
        Assert.All(player.playerBowSquadManager.BowSquad, b => Assert.False(b.IsMainBow));
        // The last road must still be playable to success once the mini-game has handed control
        // back.
        Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.FinishSuccess, 60 * 30));
    }
}
