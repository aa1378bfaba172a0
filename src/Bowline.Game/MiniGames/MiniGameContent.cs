using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Splines;
using Bowline.Game.Content;
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The mini-game kinds of the level files: the rope mini-game on a road ("rope", also
/// "ropeMiniGame") and its rope items on the road before it ("ropeItem", also "miniGameItem").
/// </summary>
public static class MiniGameContent
{
    public const string RopeMiniGameKind = "rope";
    public const string RopeMiniGameKindLong = "ropeMiniGame";
    public const string RopeItemKind = "ropeItem";
    public const string MiniGameItemKind = "miniGameItem";
    public const string ItemManagerName = "MiniGameItemManager";
    public const int MaxLaneCount = 5;
    public const int DefaultLaneCount = 3;

    private const float StraightTolerance = 1e-3f;

    /// <summary>A lane of the rope mini-game: one bow creator platform, nothing to set.</summary>
    public static readonly LevelFieldSet LaneFields = LevelFieldSet.None;

    public static readonly LevelFieldSet RopeMiniGameFields = new(
        LevelField.List("lanes", LaneFields, "one bow creator platform each, 1 to 5", DefaultLaneCount).WrittenInNew());

    public static readonly LevelFieldSet RopeItemFields = new(
        LevelField.Boolean("clockwise", false, "the way the spool winds"));

    public static void Register(LevelObjectRegistry registry)
    {
        registry.RegisterManager(ItemManagerName, AddItemManager);
        registry.RegisterMiniGame(RopeMiniGameKind, BuildRopeMiniGame, RopeMiniGameFields);
        registry.RegisterMiniGame(RopeMiniGameKindLong, BuildRopeMiniGame, RopeMiniGameFields);
        registry.RegisterObject(RopeItemKind, ItemManagerName, BuildRopeItem, RopeItemFields);
        registry.RegisterObject(MiniGameItemKind, ItemManagerName, BuildRopeItem, RopeItemFields);
    }

    /// <summary>{ "lanes": [ {}, {}, {} ] }: one platform per lane entry, 1 to 5 lanes (3 when left out).</summary>
    public static GameObject? BuildRopeMiniGame(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader reader = context.Reader;
        if (context.Road == null || context.RoadObject == null)
            throw context.Error(string.Empty, "a mini-game needs a road");
        reader.CheckKnownFields(fields, context.FieldsPath, RopeMiniGameFields.Names);
        int laneCount = DefaultLaneCount;
        JsonElement? lanes = RopeMiniGameFields["lanes"].ReadList(reader, fields, context.FieldsPath);
        if (lanes != null)
        {
            laneCount = lanes.Value.GetArrayLength();
            if (laneCount < 1 || laneCount > MaxLaneCount)
            {
                context.Problem("lanes", string.Format(CultureInfo.InvariantCulture, "a rope mini-game has 1 to {0} lanes, not {1}", MaxLaneCount, laneCount));
                laneCount = Math.Clamp(laneCount, 1, MaxLaneCount);
            }

            int index = 0;
            foreach (JsonElement lane in lanes.Value.EnumerateArray())
            {
                string lanePath = ContentReader.Index(ContentReader.Child(context.FieldsPath, "lanes"), index++);
                if (reader.ExpectObject(lane, lanePath))
                    reader.CheckKnownFields(lane, lanePath, LaneFields.Names);
            }
        }

        if (!IsStraightAlongZ(context.Road, out string reason))
            reader.Problem(ContentReader.Child(context.Path, "kind"), reason);

        RopeMiniGame miniGame = MiniGameModels.BuildRopeMiniGame(world, context.RoadObject, context.Road, laneCount, MiniGameHooks.Of(world).PlayerBowTemplate);
        return miniGame.GameObject;
    }

    /// <summary>{ "clockwise": false }: a rope spool placed by road distance and offset.</summary>
    public static GameObject? BuildRopeItem(World world, LevelObjectContext context, JsonElement fields)
    {
        context.Reader.CheckKnownFields(fields, context.FieldsPath, RopeItemFields.Names);
        bool clockwise = RopeItemFields["clockwise"].ReadBoolean(context.Reader, fields, context.FieldsPath);
        RopeMiniGameItem item = MiniGameModels.BuildRopeItem(world, context.Parent, clockwise);
        return item.GameObject;
    }

    /// <summary>Lanes and the walk to the safe point are measured along the road's own axis, so the road must run straight along it.</summary>
    public static bool IsStraightAlongZ(RoadBase road, out string reason)
    {
        reason = string.Empty;
        if (road is not GenericSplineRoad splineRoad || splineRoad.roadSpline == null)
        {
            reason = "a rope mini-game needs a spline road";
            return false;
        }

        SplineComputer spline = splineRoad.roadSpline;
        Transform frame = road.Transform;
        // Starts below every finite z, so the first point passes the growth test.
        float lastZ = float.NegativeInfinity;
        for (int i = 0; i < spline.PointCount; i++)
        {
            // Points are compared in the road's own frame, so a road turned or moved in the world
            // can still pass. An x of 0.0005 is within tolerance and 0.002 is not; z values 0, 5,
            // 5 fail at the third point because z must strictly grow.
            Vector3 p = frame.InverseTransformPoint(spline.GetPoint(i, SplineSpace.World).Position);
            if (MathF.Abs(p.X) > StraightTolerance || MathF.Abs(p.Y) > StraightTolerance || p.Z <= lastZ)
            {
                reason = "the road of a rope mini-game must run straight along +z from [0, 0, 0] (every point at x = 0, y = 0, z growing)";
                return false;
            }

            lastZ = p.Z;
        }

        return true;
    }

    private static void AddItemManager(GameObject managerObject)
    {
        MiniGameItemManager manager = managerObject.AddComponent<MiniGameItemManager>();

        // Collected items leave the list, so the per-frame walk only visits those still ahead.
        manager.discardMiniGameItemOnCollect = true;
    }
}
