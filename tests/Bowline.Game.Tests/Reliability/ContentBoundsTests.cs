/*
 * Puts one out-of-range number into a copy of the shipped content and checks that validation and
 * loading both refuse it. The first level holding an object of the wanted kind is edited, and its
 * file name and object index are kept to build the expected problem path. Validation must then
 * report exactly that one problem, and loading the same folder must throw. The copy is deleted
 * whatever the outcome.
 */
using System.Text.Json.Nodes;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Reliability;

/// <summary>Sizes and speeds a level may give its objects are bounded: past them the validator names the field, and play refuses the same.</summary>
public sealed class ContentBoundsTests
{
    [Theory]
    [InlineData("bulletBlocker", "width", "3e38", "'width' must be above 0 and at most 100")]
    [InlineData("bulletBlocker", "height", "101", "'height' must be above 0 and at most 100")]
    [InlineData("mathGate", "gateWidth", "1e6", "must be at most 100")]
    [InlineData("obstacleRotating", "rotationSpeed", "1e9", "must be at most 3600 degrees a second")]
    [InlineData("obstacleRotating", "barLength", "500", "'barLength' must be above 0 and at most 100")]
    public void AnAbsurdSizeOrSpeedIsRefusedByField(string kind, string field, string value, string reason)
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string file = null!;
            int index = -1;
            foreach (string path in Directory.GetFiles(Path.Combine(dir, "levels"), "level-*.json"))
            {
                JsonObject level = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                JsonArray objects = level["objects"]!.AsArray();
                // FindIndex gives -1 when this level has no such object, and the search moves on
                // to the next file.
                index = objects.ToList().FindIndex(o => (string?)o!["kind"] == kind);
                if (index < 0)
                    continue;
                // An object may carry no fields of its own, in which case an empty set is made and
                // attached below.
                JsonObject fields = objects[index]!["fields"] as JsonObject ?? new JsonObject();
                // Parsing the text puts 3e38 into the file as a JSON number, not as a quoted
                // string.
                fields[field] = JsonNode.Parse(value);
                objects[index]!["fields"] = fields;
                File.WriteAllText(path, level.ToJsonString());
                file = "levels/" + Path.GetFileName(path);
                break;
            }

            Assert.True(index >= 0, $"no shipped level has a {kind}");
            IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir);
            ContentProblem problem = Assert.Single(problems);
            Assert.EndsWith(file, problem.File);
            Assert.Equal($"$.objects[{index}].fields.{field}", problem.Path);
            Assert.Contains(reason, problem.Reason);
            Assert.Throws<ContentException>(() => GameComposition.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
