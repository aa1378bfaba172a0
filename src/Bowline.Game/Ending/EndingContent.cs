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

    public static void Register(LevelObjectRegistry registry)
    {
        registry.RegisterRoad(LevelObjectRegistry.EndingRoadKind, BuildEndingRoad);
        registry.RegisterBreakable(BlockBreakableName, BreakableBlockTemplates.Create(), BreakableBlockTemplates.DefaultWidth);
    }

    /// <summary>"ending": a centred ending area from "movementStartPoint" to "movementEndPoint", "roadWidth" wide at its entry.</summary>
    public static GameObject? BuildEndingRoad(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader reader = context.Reader;
        reader.CheckKnownFields(fields, context.Path, "kind", "movementStartPoint", "movementEndPoint", "roadWidth");
        int before = reader.ProblemCount;
        Vector3 start = reader.RequireVector3(fields, "movementStartPoint", context.Path);
        Vector3 end = reader.RequireVector3(fields, "movementEndPoint", context.Path);
        float width = reader.RequireFloat(fields, "roadWidth", context.Path);
        if (reader.ProblemCount > before)
            return null;
        bool valid = true;
        if (Vector3.Distance(start, end) <= EndingAreaBase.CoincidentDistance)
        {
            // Coincident markers give no direction and no length: the follower could never pass the end.
            reader.Problem(ContentReader.Child(context.Path, "movementEndPoint"), "must differ from movementStartPoint");
            valid = false;
        }

        if (width <= 0f)
        {
            reader.Problem(ContentReader.Child(context.Path, "roadWidth"), "must be above 0");
            valid = false;
        }

        return valid ? EndingAreaTemplates.BuildCentered(world, context.Parent, start, end, width) : null;
    }
}
