/*
 * Ties the level-end pieces to the level file format. Register gives the registry a builder and
 * the field set it declares, and BuildEndingRoad reads a road's JSON through that same set, so
 * declared and read fields stay in step. Bad values are reported to the context's reader, and the
 * builder then returns null.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Levels;

namespace Bowline.Game.Ending;

/// <summary>The level-end kinds a level file may name: the "ending" road and the "block" breakable.</summary>
public static class EndingContent
{
    public const string BlockBreakableName = "block";

    /// <summary>
    /// BuildEndingRoad looks these fields up by name, so a rename here must be made there too.
    /// </summary>
    public static readonly LevelFieldSet EndingRoadFields = new(
        LevelField.Point("movementStartPoint", Vector3.Zero, "where the squad's walk begins, in the road's frame", required: true),
        LevelField.Point("movementEndPoint", new Vector3(0f, 0f, 30f), "where it ends", required: true),
        LevelField.RequiredNumber("roadWidth", 8f, "width at the entry", minimum: 0.5f, step: 0.5f));

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below EndingRoadFields.
    /// </summary>
    private static readonly string[] EndingRoadNames = LevelBuilder.RoadFieldNames(EndingRoadFields);

    public static void Register(LevelObjectRegistry registry)
    {
        registry.RegisterRoad(LevelObjectRegistry.EndingRoadKind, BuildEndingRoad, EndingRoadFields);
        registry.RegisterBreakable(BlockBreakableName, BreakableBlockTemplates.Create(), BreakableBlockTemplates.DefaultWidth);
    }

    /// <summary>"ending": a centred ending area from "movementStartPoint" to "movementEndPoint", "roadWidth" wide at its entry.</summary>
    public static GameObject? BuildEndingRoad(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader reader = context.Reader;
        reader.CheckKnownFields(fields, context.Path, EndingRoadNames);
        // Counted after the name check, so only problems from the three reads below stop the build
        // here.
        int before = reader.ProblemCount;
        Vector3 start = EndingRoadFields["movementStartPoint"].ReadPoint(reader, fields, context.Path);
        Vector3 end = EndingRoadFields["movementEndPoint"].ReadPoint(reader, fields, context.Path);
        float width = EndingRoadFields["roadWidth"].ReadNumber(reader, fields, context.Path);
        if (reader.ProblemCount > before)
            return null;
        bool valid = true;
        // At or below this distance EndingAreaBase yields a zero direction; markers 0.000005 apart
        // are rejected.
        if (Vector3.Distance(start, end) <= EndingAreaBase.CoincidentDistance)
        {
            // Coincident markers give no direction and no length: the follower could never pass the end.
            reader.Problem(ContentReader.Child(context.Path, "movementEndPoint"), "must differ from movementStartPoint");
            valid = false;
        }

        // Checked even after coincident markers, so both problems get reported together.
        if (width <= 0f)
        {
            reader.Problem(ContentReader.Child(context.Path, "roadWidth"), "must be above 0");
            valid = false;
        }

        return valid ? EndingAreaTemplates.BuildCentered(world, context.Parent, start, end, width) : null;
    }
}
