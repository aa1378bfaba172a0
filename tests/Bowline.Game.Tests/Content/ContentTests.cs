/*
 * Loads and validates content at three levels: the shipped folder, a single level given as text,
 * and damaged copies of the folder. ContentValidator returns its problems as a list, whereas
 * GameplayContent.Load and LevelBuilder.CreateTemplate throw a ContentException for the same
 * faults. The registry passed in decides which road, object and breakable kinds are known, so one
 * level can be valid with one registry and refused with another. Tests that damage files work on a
 * temporary copy and delete it in a finally block.
 */
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Content;

public class ContentTests
{
    [Fact]
    public void ShippedContentLoadsWithEveryLevelBuildable()
    {
        GameplayContent content = GameplayContent.Load(ContentPaths.ContentDirectory, GameComposition.CreateRegistry());

        Assert.True(content.Levels.Length >= 12, $"{content.Levels.Length} levels");
        // Equal counts mean that no two levels share an ID.
        Assert.Equal(content.Levels.Length, content.Levels.Select(l => l.ID).Distinct().Count());
        Assert.NotNull(content.TestLevel);
        Assert.False(content.EnableTestLevel);

        using var world = TestLevels.NewWorld();
        // The test level is built as well, although it is switched off, so it cannot decay
        // unnoticed.
        foreach (LevelData level in content.Levels.Append(content.TestLevel))
        {
            using Bowline.Engine.World.Scope scope = world.MakeCurrent();
            var root = world.Instantiate(level.LevelTemplate!);
            var runner = root.GetComponent<Bowline.Game.Runner.RunnerLevel>()!;
            // Road length and ending road are read only after Initialize has run on the
            // instantiated level.
            runner.Initialize();
            // The level's name is the failure message, since one loop covers them all.
            Assert.True(runner.roadManager!.TotalRoadLength > 50f, level.Name);
            Assert.NotNull(runner.roadManager.EndingRoad);
        }
    }

    [Fact]
    public void ValidationReportsEveryProblemOfAFileWithItsPath()
    {
        // One level with eleven mistakes, spread so that none should hide another. Road 0, for
        // example, ends at z = 30, which puts a distance of 99 outside it, and there are only
        // roads 0 to 2, so road 7 does not exist.
        const string level = """
            {
              "name": "broken",
              "colour": "red",
              "roads": [
                { "kind": "spline", "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 30], "size": -1 } ] },
                { "kind": "bridge" },
                { "kind": "preEnding", "breakable": "crate", "itemCountHorizontalAlignment": 3, "points": [ { "position": [0, 0, 5], "size": 8 }, { "position": [0, 0, 40], "size": "wide" } ] }
              ],
              "objects": [
                { "kind": "dragon", "road": 0, "distance": 3 },
                { "kind": "testItem", "road": 7, "distance": 3 },
                { "kind": "testItem", "road": 0, "distance": 99, "offset": 2, "fields": { "width": 0 } }
              ]
            }
            """;

        // This registry knows the testItem kind used above, so those objects are faulted for their
        // values, while dragon is refused for its kind.
        IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateLevel("levels/broken.json", level, FakeLevelContent.Registry());
        var described = problems.Select(p => p.ToString()).ToList();

        string[] expected =
        {
            "levels/broken.json: $.colour: unknown field",
            "levels/broken.json: $.roads[0].points[1].size: a road width must be above 0",
            "levels/broken.json: $.roads[1].kind: unknown road kind 'bridge'",
            "levels/broken.json: $.roads[2].breakable: unknown breakable 'crate'",
            "levels/broken.json: $.roads[2].points[1].size: expected a number, found a string",
            "levels/broken.json: $.roads[2].points[0].position: the first point must be [0, 0, 0]",
            "levels/broken.json: $.objects[0].kind: unknown object kind 'dragon'",
            "levels/broken.json: $.objects[1].road: no road 7",
            "levels/broken.json: $.objects[2].distance: 99 is outside road 0",
            "levels/broken.json: $.objects[2].offset: 2 is outside the road",
            "levels/broken.json: $.objects[2].fields.width: must be above 0",
        };
        // Compares beginnings only and ignores order, so a message may add detail at its end and
        // checks may run in another sequence.
        foreach (string e in expected)
            Assert.Contains(described, d => d.StartsWith(e, StringComparison.Ordinal));
        // Together with the loop above, the equal count rules out extra problems; on failure the
        // full list is printed.
        Assert.True(expected.Length == problems.Count, string.Join("\n", described));

        // Building a template must refuse the level with the whole set of problems, not just the
        // first.
        var ex = Assert.Throws<ContentException>(() => LevelBuilder.CreateTemplate("levels/broken.json", level, FakeLevelContent.Registry()));
        Assert.Equal(expected.Length, ex.Problems.Count);
    }

    [Fact]
    public void BadLevelListEntriesAreReportedAndNeverLeaveTheLevelsFolder()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            // Replaces the level list with one that repeats ID 1, names a file outside the levels
            // folder, names a missing file and enables a test level without giving one.
            File.WriteAllText(Path.Combine(dir, "levels", "levels.json"), """
                { "levels": [ { "id": 1, "file": "level-001.json" }, { "id": 1, "file": "level-002.json" }, { "id": 3, "file": "../game-configs.json" }, { "id": 4, "file": "missing.json" } ], "enableTestLevel": true }
                """);

            var problems = ContentValidator.ValidateDirectory(dir, GameComposition.CreateRegistry()).Select(p => p.ToString()).ToList();

            // This overload compares the whole message, unlike the prefix check on the next line.
            Assert.Contains("levels/levels.json: $.levels[1].id: level ID 1 is used twice", problems);
            Assert.Contains(problems, p => p.StartsWith("levels/levels.json: $.levels[2].file: '../game-configs.json' is not a plain .json file name", StringComparison.Ordinal));
            Assert.Contains("levels/missing.json: $: file not found", problems);
            Assert.Contains("levels/levels.json: $.enableTestLevel: the test level is enabled but none is named", problems);
            // The list that the validator merely reports must stop a real load.
            Assert.Throws<ContentException>(() => GameplayContent.Load(dir, GameComposition.CreateRegistry()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheValidatorCoversTheAudioAndUiFilesToo()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            // The untouched copy has no problems, so whatever is found later comes from the two
            // changes below.
            Assert.Empty(ContentValidator.ValidateDirectory(dir));
            // Valid JSON of the wrong shape tests the content check; the deleted file below tests
            // the missing-file check.
            File.WriteAllText(Path.Combine(dir, Game.Presentation.AudioConfigsFile.FileName), "[1]");
            File.Delete(Path.Combine(dir, Game.Presentation.UiConfigs.FileName));

            IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir);

            Assert.Contains(problems, p => p.File == Game.Presentation.AudioConfigsFile.FileName);
            Assert.Contains(problems, p => p.File == Game.Presentation.UiConfigs.FileName && p.Reason == "file not found");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ShippedLevelsNeedTheEndingAndBreakableKindsRegistered()
    {
        // With the built-in kinds alone, the ending roads and block breakables of the shipped
        // levels are unknown. The overload without a registry accepts this same content, so a
        // caller passing its own registry must add those kinds first.
        var problems = ContentValidator.ValidateDirectory(ContentPaths.ContentDirectory, LevelObjectRegistry.CreateWithBuiltIns()).Select(p => p.ToString()).ToList();

        Assert.Contains(problems, p => p.StartsWith("levels/level-001.json: $.roads[", StringComparison.Ordinal) && p.Contains("unknown road kind 'ending'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("levels/level-001.json: $.roads[", StringComparison.Ordinal) && p.Contains("unknown breakable 'block'", StringComparison.Ordinal));
    }
}
