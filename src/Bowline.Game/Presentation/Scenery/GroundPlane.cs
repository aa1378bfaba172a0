using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// The lawn under the whole world: one big textured square a little below the roads that keeps
/// itself under the camera. It moves in whole texture repeats, so the checker stays put on the
/// ground while the player runs, and it reaches past the fog in every direction whatever shape
/// the level's road chain takes.
/// <para>
/// Under the stretch of road ahead of the camera the lawn has a hole, a little narrower than the
/// road: there the road covers it anyway, and a software rasteriser pays for every pixel a
/// triangle covers, hidden or not. The hole follows the camera in steps of
/// <see cref="RecutDistance"/> and stops where the chain leaves the road level or stops being a
/// plain road (an ending area, a climb). The square itself moves under the camera when it has
/// strayed <see cref="RecentreDistance"/> from its centre.
/// </para>
/// </summary>
public sealed class GroundPlane : Behaviour
{
    /// <summary>Side length of the square in world units.</summary>
    public const float Size = 1400f;

    /// <summary>World units per repeat of the grass texture (two checker cells).</summary>
    public const float TexturePeriod = 14f;

    /// <summary>How far the grass lies below the road surface (road level is y = 0).</summary>
    public const float Depth = 0.3f;

    /// <summary>How far the hole begins behind the camera's point on the road.</summary>
    public const float HoleBehind = 18f;

    /// <summary>How far the hole reaches ahead of it; further on, the road is thin on screen.</summary>
    public const float HoleAhead = 126f;

    /// <summary>Road length between the hole's points along each edge.</summary>
    public const float HoleStep = 6f;

    /// <summary>How much narrower than the road the hole is on each side: its straight edges stay under the road on bends.</summary>
    public const float HoleInset = 0.6f;

    /// <summary>How far the camera moves before the hole is cut again (under the hole's start behind it).</summary>
    public const float RecutDistance = 16f;

    /// <summary>How far the camera strays from the square's centre before the square moves under it again (far less than the square's reach past the far clip).</summary>
    public const float RecentreDistance = 100f;

    private const int MaxEdgePoints = (int)(HoleAhead / HoleStep) + (int)(HoleBehind / HoleStep) + 3;
    private const float RoadLevelTolerance = 0.05f;

    // The chain's edges, traced once a level (and again when a road is rebuilt): every
    // HoleStep along it, the hole's left and right corners and whether the lawn may be cut there.
    private Vector3[] _chainCentre = Array.Empty<Vector3>();
    private Vector3[] _chainLeft = Array.Empty<Vector3>();
    private Vector3[] _chainRight = Array.Empty<Vector3>();
    private bool[] _chainCuttable = Array.Empty<bool>();
    private int _chainCount;
    private bool _chainTraced;

    private readonly EarClipper _clipper = new(2 * MaxEdgePoints);
    private readonly Vector2[] _hole = new Vector2[2 * MaxEdgePoints];
    private readonly Action<RunnerLevel> _onLevelCreated;
    private readonly Action<RunnerLevel> _onLevelDestroying;
    private readonly Action<float, float> _onRoadRebuilt;
    private LevelManager? _levelManager;
    private RoadManager? _roads;
    private Vector3 _cutAt;
    private bool _cutValid;

    public GroundPlane()
    {
        _onLevelCreated = level => UseRoads(level.roadManager);
        _onLevelDestroying = _ => UseRoads(null);
        _onRoadRebuilt = (_, _) => _chainTraced = _cutValid = false;
    }

    /// <summary>What the square stays under (the game camera); without it the square stays put.</summary>
    public Transform? follow;

    /// <summary>The lawn's own mesh: the square, with the hole when there is road to cut it under.</summary>
    public Mesh Mesh { get; } = new("Ground");

    /// <summary>Hole points in the last cut (0: the whole square).</summary>
    public int HolePointCount { get; private set; }

    public static GroundPlane Create(World world, Transform? follow)
    {
        var go = new GameObject("Ground", world);
        go.Transform.Position = new Vector3(0f, -Depth, 0f);
        go.Transform.LocalScale = new Vector3(Size, 1f, Size);
        GroundPlane ground = go.AddComponent<GroundPlane>();
        ground.follow = follow;
        ground.Cut(0);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ground.Mesh;
        renderer.Material = SceneryAssets.Of(world).Ground;
        renderer.CastShadows = false;
        renderer.IsGround = true;
        return ground;
    }

    /// <summary>Cuts the hole under the roads of each level <paramref name="levelManager"/> builds.</summary>
    public void Bind(LevelManager levelManager)
    {
        Unbind();
        _levelManager = levelManager;
        levelManager.OnRunnerLevelCreated += _onLevelCreated;
        levelManager.OnBeforeRunnerLevelDestroyed += _onLevelDestroying;
    }

    /// <summary>The road chain the hole follows (null: none, the whole square).</summary>
    public void UseRoads(RoadManager? roads)
    {
        if (_roads != null)
            _roads.OnRoadRebuilt -= _onRoadRebuilt;
        _roads = roads;
        if (_roads != null)
            _roads.OnRoadRebuilt += _onRoadRebuilt;
        _chainTraced = _cutValid = false;
    }

    /// <summary>The square's position for a followed point: under it, snapped to whole texture repeats.</summary>
    public static Vector3 SnappedPosition(Vector3 followed, float y) =>
        new(MathF.Round(followed.X / TexturePeriod) * TexturePeriod, y, MathF.Round(followed.Z / TexturePeriod) * TexturePeriod);

    protected override void LateUpdate()
    {
        Transform? target = follow;
        if (target == null || target.GameObject.IsDestroyed)
            return;
        Vector3 viewer = target.Position;
        Vector3 centre = Transform.Position;
        float dx = viewer.X - centre.X, dz = viewer.Z - centre.Z;
        bool recentre = !_cutValid || dx * dx + dz * dz > RecentreDistance * RecentreDistance;
        if (!recentre && Vector3.DistanceSquared(viewer, _cutAt) < RecutDistance * RecutDistance)
            return;
        if (recentre)
        {
            centre = SnappedPosition(viewer, centre.Y);
            Transform.Position = centre;
        }

        _cutAt = viewer;
        _cutValid = true;
        Cut(TraceHole(viewer, centre));
    }

    protected override void OnDestroy()
    {
        Unbind();
        UseRoads(null);
    }

    private void Unbind()
    {
        if (_levelManager == null)
            return;
        _levelManager.OnRunnerLevelCreated -= _onLevelCreated;
        _levelManager.OnBeforeRunnerLevelDestroyed -= _onLevelDestroying;
        _levelManager = null;
    }

    // The hole's outline in world units about the square's centre: the left edge forwards, then
    // the right edge back. Returns its point count, 0 when there is no road to cut under.
    private int TraceHole(Vector3 viewer, Vector3 centre)
    {
        RoadManager? roads = _roads;
        if (roads == null || roads.IsDestroyed)
            return 0;
        if (!_chainTraced)
            TraceChain(roads);
        if (_chainCount < 2)
            return 0;

        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _chainCount; i++)
        {
            float d = Vector3.DistanceSquared(_chainCentre[i], viewer);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        if (!_chainCuttable[nearest])
            return 0;
        int first = nearest, last = nearest;
        int behind = (int)(HoleBehind / HoleStep), ahead = (int)(HoleAhead / HoleStep);
        while (first > 0 && nearest - first < behind && _chainCuttable[first - 1])
            first--;
        while (last + 1 < _chainCount && last - nearest < ahead && _chainCuttable[last + 1])
            last++;
        int count = last - first + 1;
        if (count < 2)
            return 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 l = _chainLeft[first + i] - centre, r = _chainRight[last - i] - centre;
            _hole[i] = new Vector2(l.X, l.Z);
            _hole[count + i] = new Vector2(r.X, r.Z);
        }

        int points = 2 * count;
        return EarClipper.IsSimple(_hole.AsSpan(0, points)) ? points : 0;
    }

    private void TraceChain(RoadManager roads)
    {
        _chainTraced = true;
        _chainCount = 0;
        float total = roads.Roads.Count == 0 ? 0f : roads.TotalRoadLength;
        if (total <= 0f)
            return;
        int count = (int)MathF.Ceiling(total / HoleStep) + 1;
        if (_chainCentre.Length < count)
        {
            _chainCentre = new Vector3[count];
            _chainLeft = new Vector3[count];
            _chainRight = new Vector3[count];
            _chainCuttable = new bool[count];
        }

        for (int i = 0; i < count; i++)
        {
            RoadBase.RoadPoint p = roads.GetRoadPoint(MathF.Min(i * HoleStep, total), 0f);
            float half = p.RoadWidth * 0.5f - HoleInset;
            _chainCentre[i] = p.Position;
            _chainLeft[i] = p.Position - p.Right * half;
            _chainRight[i] = p.Position + p.Right * half;
            _chainCuttable[i] = p.Road is GenericSplineRoad && MathF.Abs(p.Position.Y) <= RoadLevelTolerance && half > 0f;
        }

        _chainCount = count;
    }

    // Writes the mesh: the unit square the transform scales, less the hole when it cuts cleanly.
    private void Cut(int holePoints)
    {
        float half = Size * 0.5f;
        bool cut = holePoints > 0 && _clipper.Triangulate(new Vector2(-half), new Vector2(half), _hole.AsSpan(0, holePoints));
        HolePointCount = cut ? holePoints : 0;
        // Uncut, the square is the clipper's four corners (its first points) in two triangles.
        ReadOnlySpan<Vector2> points = cut ? _clipper.Points.AsSpan(0, _clipper.PointCount) : Square;
        ReadOnlySpan<int> triangles = cut ? _clipper.Triangles.AsSpan(0, 3 * _clipper.TriangleCount) : SquareTriangles;
        Mesh.Resize(points.Length, triangles.Length);
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i] / Size;
            Mesh.Vertices[i] = new Vector3(p.X, 0f, p.Y);
            Mesh.Normals[i] = Vec.Up;
            Mesh.Uv0[i] = new Vector2(p.X + 0.5f, p.Y + 0.5f);
        }

        // The clipper's triangles turn counter-clockwise seen from above; the mesh's turn the other way.
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Mesh.Indices[t] = triangles[t];
            Mesh.Indices[t + 1] = triangles[t + 2];
            Mesh.Indices[t + 2] = triangles[t + 1];
        }

        Mesh.MarkChanged();
    }

    private static readonly Vector2[] Square = { new(-Size * 0.5f), new(Size * 0.5f, -Size * 0.5f), new(Size * 0.5f), new(-Size * 0.5f, Size * 0.5f) };

    private static readonly int[] SquareTriangles = { 0, 1, 2, 0, 2, 3 };
}
