/*
 * Runs the shipped game from loading to the second level's menu with a straight first level. It
 * composes the scene as the executable does, with an in-memory settings store and an analytics
 * client that writes to a temporary folder. A tap starts the run, the pointer then stays still,
 * and the finished level is continued by hand. The test checks the states, the saved progress, the
 * analytics lines and that no error was logged.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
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
    /// A horizontal count of 0 leaves the pre-ending road without blocks, so nothing stands in the
    /// bow's way and the run can reach its end.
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
            File.WriteAllText(Path.Combine(dir, "levels", "level-001.json"), StraightLevel);
            ShippedContent content = GameComposition.Load(dir);
            // The IDs are read from the loaded content, so the test holds whatever IDs the shipped
            // levels carry.
            int firstId = content.Gameplay.Levels[0].ID;
            int secondId = content.Gameplay.Levels[1].ID;

            var logger = new Logger(null);
            using var world = new World(5, logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
            var store = new InMemorySettingsStore(logger);
            var services = new PlatformServices(store, new JsonLinesAnalyticsClient(data, logger), EmptyRemoteConfigClient.Instance, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));
            GameScene scene = GameComposition.BuildScene(world, content, services);
            var states = new List<string>();
            scene.GameManager.OnGameStateChanged += (_, s) => states.Add(s.ToString());

            // Sets the pointer before each step. The position never changes, so there is no
            // sideways drag to steer the bow off the middle.
            void Step(bool held = false)
            {
                world.Input.SetPointer(new Vector2(640f, 300f), held);
                world.Step(1f / 60f);
            }

            // The loading panel's wait ends by itself; then a tap in the middle of the road starts.
            for (int i = 0; i < 60 * 10 && scene.GameManager.CurrentGameState != GameState.Menu; i++)
                Step();
            // One step with the pointer held and one with it released make up the tap.
            Step(held: true);
            Step();
            Assert.Equal(GameState.Gameplay, scene.GameManager.CurrentGameState);

            // The pointer stays still: the bow runs straight down the middle to the end.
            for (int i = 0; i < 60 * 60 && scene.GameManager.CurrentGameState != GameState.FinishSuccess; i++)
                Step();
            Assert.Equal(new[] { "Loading", "Menu", "Gameplay", "FinishSuccess" }, states);
            // The completed count is stored as soon as the end is reached; the level index follows
            // only after the continue below.
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.FullyCompletedLevelCount));

            using (world.MakeCurrent())
                scene.GameManager.FullyFinishGameplay();
            Step();
            Assert.Equal("Menu", states[^1]);
            Assert.Equal(1, store.GetInt(PlayerPrefKeys.LinearLevelIndex));
            Assert.Equal(secondId, scene.LevelManager.CurrentLevelUniqueID);

            // The file is read while the world still runs, so the client must have written its
            // events out by now. A third line would mean that preparing the next level had wrongly
            // logged a start.
            string[] lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            (string Event, int Level, int Id) Read(string line)
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                JsonElement root = doc.RootElement;
                // Returns a tuple, so one assertion compares event name, level number and level ID
                // together.
                return (root.GetProperty("event").GetString()!, root.GetProperty("level").GetInt32(), root.GetProperty("params").GetProperty("LevelUniqueID").GetInt32());
            }

            Assert.Equal(("level_started", 1, firstId), Read(lines[0]));
            Assert.Equal(("level_completed", 1, firstId), Read(lines[1]));
            // Errors that were logged without being thrown would otherwise go unnoticed.
            Assert.Equal(0, logger.ErrorCount);
        }
        finally
        {
            // The world was declared inside the try block, so it is already disposed when the
            // folders are deleted, even after a failed assertion.
            Directory.Delete(dir, true);
            Directory.Delete(data, true);
        }
    }
}
