/*
 * Gives tests a road whose length is the plain distance between two local markers, with no spline
 * sampling in between. Register adds a factory to the level registry that reads the markers and
 * width from the level's JSON; after that the road answers entry, exit, point and closest-point
 * queries from the markers alone. The world-space points are computed from the transform on every
 * read, so a road that is moved into its place in the chain needs no rebuild.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

/// <summary>A straight road between two markers with an exact length, so boundaries are exact.</summary>
public class StraightTestRoad : RoadBase
{
    public Vector3 movementStartPoint;
    public Vector3 movementEndPoint = new(0f, 0f, 30f);
    public float roadWidth = 8f;

    /// <summary>
    /// The type parameter lets a derived test road register under its own kind and reuse the same
    /// JSON properties.
    /// </summary>
    public static void Register<T>(LevelObjectRegistry registry, string kind) where T : StraightTestRoad, new() =>
        registry.RegisterRoad(kind, (world, ctx, road) =>
        {
            var go = world.CreateGameObject(kind, ctx.Parent);
            T area = go.AddComponent<T>();
            area.movementStartPoint = ctx.Reader.GetVector3(road, "movementStartPoint", ctx.Path, Vector3.Zero);
            area.movementEndPoint = ctx.Reader.GetVector3(road, "movementEndPoint", ctx.Path, new Vector3(0f, 0f, 30f));
            area.roadWidth = ctx.Reader.GetFloat(road, "roadWidth", ctx.Path, 8f);
            return go;
        });

    protected Vector3 StartPoint => Transform.TransformPoint(movementStartPoint);

    protected Vector3 EndPoint => Transform.TransformPoint(movementEndPoint);

    /// <summary>
    /// The two markers must differ, since a zero vector has no direction to normalize.
    /// </summary>
    protected Vector3 Direction => Vector3.Normalize(EndPoint - StartPoint);

    public override void OnInitialize()
    {
    }

    public override void OnRunnerLevelCreate()
    {
    }

    public override RoadPoint GetEntryPoint() => new(this, 0f, 0.0, StartPoint, Direction, roadWidth, -1f, 1f);

    public override RoadPoint GetExitPoint() => new(this, GetTotalDistance(0f), 1.0, EndPoint, Direction, roadWidth, -1f, 1f);

    public override RoadPoint GetPoint(float distance, float offset)
    {
        // The position and fraction use the clamped distance, but the point carries the distance
        // as given: asking for 40 on a road of 30 gives the end position, fraction 1 and distance
        // 40.
        float length = GetTotalDistance(offset);
        float d = Math.Clamp(distance, 0f, length);
        Vector3 f = Direction;
        // Turns the direction a quarter in the ground plane: forward (0, 0, 1) gives right (1, 0,
        // 0). Offset 1 on a width of 8 then moves the point by 4.
        Vector3 right = new(f.Z, 0f, -f.X);
        return new RoadPoint(this, distance, length > 0f ? d / length : 0.0, StartPoint + f * d + right * (offset * roadWidth / 2f), f, roadWidth, -1f, 1f);
    }

    public override float GetTotalDistance(float offset) => Vector3.Distance(StartPoint, EndPoint);

    public override int GetSubIndex(float offset) => 0;

    public override RoadPoint GetClosestPoint(Vector3 position)
    {
        // Projects the position on the line and clamps it to the ends, so the result lies on the
        // centre line even for a position beside or beyond the road.
        float d = Math.Clamp(Vector3.Dot(position - StartPoint, Direction), 0f, GetTotalDistance(0f));
        return GetPoint(d, 0f);
    }

    public override void OnRoadRebuild()
    {
    }
}
