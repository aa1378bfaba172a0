/*
 * Plays one whole run of the composed game, from loading panel to finish, on a copy of the shipped
 * content. The copy's level and config files are rewritten first, because GameComposition.Load
 * reads them and the harness is composed from its result. The test then waits for the menu, starts
 * the run and steps frames until the state leaves Gameplay, after which it checks the enemy, the
 * player, the money and the log.
 */
using System.Text.Json.Nodes;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Player;

public class PlayerInTheGameTests
{
    [Fact]
    public void TheComposedGamesPlayerShootsAnEnemyAndPlaysTheLevelToItsEnd()
    {
        // The files are edited below, so the test works on a temporary copy, which the finally
        // block deletes even when an assertion fails.
        string dir = ContentPaths.CopyToTemp();
        try
        {
            // The shipped first level with an enemy ahead of the start and a speed band after it.
            string levelFile = Path.Combine(dir, "levels", "level-001.json");
            JsonNode level = JsonNode.Parse(File.ReadAllText(levelFile))!;
            level["objects"] = JsonNode.Parse("""
                [ { "kind": "enemy", "road": 0, "distance": 30, "offset": 0 },
                  { "kind": "speedBand", "road": 0, "distance": 60, "fields": { "direction": "forward", "width": 8 } } ]
                """);
            File.WriteAllText(levelFile, level.ToJsonString());
            string configsFile = Path.Combine(dir, "game-configs.json");
            JsonNode configs = JsonNode.Parse(File.ReadAllText(configsFile))!;
            configs["EnemyMaxHealths"] = JsonNode.Parse("[2]");
            configs["EnemyMoneyRewards"] = JsonNode.Parse("[10]");
            File.WriteAllText(configsFile, configs.ToJsonString());
            ShippedContent content = GameComposition.Load(dir);

            using var game = GameHarness.Compose(content, seed: 3);
            World world = game.World;
            GameScene scene = game.Scene;
            // The loading panel's wait ends by itself and prepares the first level.
            game.StepUntil(() => game.State == GameState.Menu, GameHarness.MenuFrames);
            Assert.Equal(GameState.Menu, game.State);

            var player = (MainPlayerController)scene.GameplayController.MainPlayerController!;
            // Taken before the run starts, so its death can still be checked through this
            // reference afterwards.
            Enemy enemy = world.FindFirstComponent<Enemy>()!;
            Assert.True(enemy.IsInitialized);
            game.Run(s => s.GameManager.StartGameplay());

            bool sawSpeedUp = false;
            game.StepUntil(() =>
            {
                // Latched in the loop, since the speed-up may be over by the time the run ends.
                // The limit of 60 * 60 frames keeps a run that does not finish from hanging the
                // test.
                sawSpeedUp |= player.SpeedBandModifier!.OperationValue > 1f;
                return game.State != GameState.Gameplay;
            }, 60 * 60);

            Assert.False(enemy.IsAlive);
            // Either way of stopping the player is accepted, but both must lead to FinishSuccess.
            Assert.True(player.IsDead || !player.IsActive);
            Assert.True(sawSpeedUp);
            Assert.Equal(GameState.FinishSuccess, scene.GameManager.CurrentGameState);
            Assert.Equal(1, RunStatistics.Of(world).EnemiesKilled);

            // The bow ran over the dropped pile.
            Assert.True(RunStatistics.Of(world).MoneyEarned > 0);
            Assert.Equal(0, game.Logger.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
