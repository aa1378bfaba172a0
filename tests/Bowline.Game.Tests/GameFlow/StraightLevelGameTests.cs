/*
 * Plays one level from loading to the next menu on the game as the executable composes it, with
 * presentation and shipped content. The content is copied to a temporary folder where the first
 * level is replaced by a plain straight one, then loaded. The test taps once, lets the bow run to
 * the end, continues, and checks the states, the saved progress and the analytics file.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.GameFlow;

/// <summary>The whole game as the executable composes it, on the shipped content with a plain straight first level.</summary>
public class StraightLevelGameTests
{
    /// <summary>
    /// Three roads in a row, 60, 40 and 30 long and all 8 wide, with no objects, so no gate or
    /// enemy affects the run.
    /// </summary>
    private const string StraightLevel = """
        { "name": "Straight", "roads": [
            { "kind": "spline", "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 60], "size": 8 } ] },
            { "kind": "preEnding", "breakable": "block", "itemCountHorizontalAlignment": 0, "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 40], "size": 8 } ] },
            { "kind": "ending", "movementStartPoint": [0, 0, 0], "movementEndPoint": [0, 0, 30], "roadWidth": 8 } ],
          "objects": [] }
        """;

    [Fact]
    public void ATapStartsTheStraightLevelWhichRunsToItsEndAndContinuePreparesTheNext()
    {
        string dir = ContentPaths.CopyToTemp();
        string data = Directory.CreateTempSubdirectory("bowline-straight").FullName;
        try
        {
            // The file must be replaced before Load reads the folder; working on a copy leaves the
            // shipped level untouched.
            File.WriteAllText(Path.Combine(dir, "levels", "level-001.json"), StraightLevel);
            ShippedContent content = GameComposition.Load(dir);
            int firstId = content.Gameplay.Levels[0].ID;
            int secondId = content.Gameplay.Levels[1].ID;

            // One logger serves the store, the services and the game, so the error count at the
            // end covers them all.
            var logger = new Logger(null);
            var store = new InMemorySettingsStore(logger);
            var services = new PlatformServices(store, new JsonLinesAnalyticsClient(data, logger), EmptyRemoteConfigClient.Instance, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));
            using var game = GameHarness.Compose(content, seed: 5, services: services, logger: logger);
            GameScene scene = game.Scene;
            var states = new List<string>();
            scene.GameManager.OnGameStateChanged += (_, s) => states.Add(s.ToString());

            // The loading panel's wait ends by itself; then a tap in the middle of the road starts.
            var middle = new Vector2(640f, 300f);
            // The pointer already rests where the tap will come, so the tap brings no sideways
            // movement with it.
            game.PointerMove(middle);
            // The result is not checked here; if the menu is not reached in time, the state check
            // after the tap fails.
            game.StepUntil(() => game.State == GameState.Menu, GameHarness.MenuFrames);
            game.Tap(middle);
            Assert.Equal(GameState.Gameplay, game.State);

            // The pointer stays still: the bow runs straight down the middle to the end.
            game.StepUntil(() => game.State == GameState.FinishSuccess, 60 * 60);
            Assert.Equal(new[] { "Loading", "Menu", "Gameplay", "FinishSuccess" }, states);
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.FullyCompletedLevelCount));

            game.Run(s => s.GameManager.FullyFinishGameplay());
            game.Step();
            Assert.Equal("Menu", states[^1]);
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.LinearLevelIndex));
            Assert.Equal(secondId, scene.LevelManager.CurrentLevelUniqueID);

            // Read while the game is still running, so both events must already have been written
            // to the file, one JSON object to a line.
            string[] lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
            // Preparing the second level for the menu must not write a third line.
            Assert.Equal(2, lines.Length);
            (string Event, int Level, int Id) Read(string line)
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                JsonElement root = doc.RootElement;
                return (root.GetProperty("event").GetString()!, root.GetProperty("level").GetInt32(), root.GetProperty("params").GetProperty("LevelUniqueID").GetInt32());
            }

            Assert.Equal(("level_started", 1, firstId), Read(lines[0]));
            Assert.Equal(("level_completed", 1, firstId), Read(lines[1]));
            Assert.Equal(0, logger.ErrorCount);
        }
        finally
        {
            // The game is declared inside the try block and so is disposed before the folders it
            // uses are deleted.
            Directory.Delete(dir, true);
            Directory.Delete(data, true);
        }
    }
}
