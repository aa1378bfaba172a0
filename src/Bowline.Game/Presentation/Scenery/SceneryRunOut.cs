using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Splines;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Carries the road and its scenery on past the end of a level's road chain, straight ahead, as
/// far as the camera can see: the bow that runs through the ending keeps running on a road among
/// trees instead of stepping onto bare grass. It follows the level manager's level lifetime and
/// is laid again when the level's roads are rebuilt.
/// </summary>
public sealed class SceneryRunOut : Behaviour
{
    /// <summary>How far the run-out reaches beyond the chain's end: past the farthest the camera sees at the ending.</summary>
    public const float Length = 320f;

    /// <summary>Spacing of the pieces along the run-out, near band and far band.</summary>
    public const float NearInterval = 6f;
    public const float FarInterval = 10f;

    private readonly Action<RunnerLevel> _onCreated;
    private readonly Action<RunnerLevel> _onDestroying;
    private readonly Action<float, float> _onRoadRebuilt;
    private readonly List<GameObject> _pieces = new();
    private readonly List<float> _along = new();
    private int _shown;
    private Vector3 _start;
    private LevelManager? _levelManager;
    private RoadManager? _roads;
    private GameObject? _road;
    private bool _dirty;

    public SceneryRunOut()
    {
        _onCreated = LevelManager_OnRunnerLevelCreated;
        _onDestroying = LevelManager_OnBeforeRunnerLevelDestroyed;
        _onRoadRebuilt = RoadManager_OnRoadRebuilt;
    }

    public ObjectTemplate[] nearTemplates = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] farTemplates = Array.Empty<ObjectTemplate>();
    public float nearSideDistance = 3.6f;
    public float farSideDistance = 12f;

    /// <summary>
    /// The camera, when there is one: the run-out road and each piece stay hidden until they come
    /// within <see cref="viewDistance"/> of it, so the run-out costs nothing to draw while the level
    /// is still far from its end. Without a viewer everything shows at once.
    /// </summary>
    public Transform? viewer;

    // Far enough that what appears is small and a third into the fog; every piece in sight costs the
    // rasteriser its triangles, and the busiest level is short enough to have all of it in sight.
    public float viewDistance = 150f;

    /// <summary>The run-out road of the current level, if any.</summary>
    public GameObject? RunOutRoad => _road;

    public IReadOnlyList<GameObject> Pieces => _pieces;

    public void Bind(LevelManager levelManager)
    {
        Unbind();
        _levelManager = levelManager;
        levelManager.OnRunnerLevelCreated += _onCreated;
        levelManager.OnBeforeRunnerLevelDestroyed += _onDestroying;
    }

    /// <summary>Lays the run-out after the end of <paramref name="roads"/>, replacing any earlier one.</summary>
    public void Lay(RoadManager roads)
    {
        Clear();
        if (roads.Roads.Count == 0)
            return;
        RoadBase.RoadPoint end = roads.GetRoadPoint(roads.TotalRoadLength, 0f);
        Vector3 forward = end.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
            return;
        forward = Vector3.Normalize(forward);
        float width = MathF.Max(roads.Roads[^1].GetEntryPoint().RoadWidth, MathF.Max(end.RoadWidth, 4f));
        Vector3 start = end.Position;

        _road = World.CreateGameObject("RunOutRoad", Transform);
        SplineComputer spline = _road.AddComponent<SplineComputer>();
        spline.SetPoints(new[] { new SplinePoint(start, width), new SplinePoint(start + forward * Length, width) }, SplineSpace.World);
        SplineMeshGenerator mesh = _road.AddComponent<SplineMeshGenerator>();
        RoadVisuals.Attach(_road, mesh, RoadStyle.Normal);
        mesh.RebuildImmediate();
        _start = start;
        if (viewer != null)
            _road.SetActive(false);

        Vector3 right = Vec.RightOf(forward);
        Place(nearTemplates, start, forward, right, width * 0.5f + nearSideDistance, NearInterval, 1);
        Place(farTemplates, start, forward, right, width * 0.5f + farSideDistance, FarInterval, 2);
        SortByDistanceAlong();
        _shown = 0;
        if (viewer == null)
            _shown = _pieces.Count;
        else
            ShowPiecesInView();
    }

    public void Clear()
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (!_pieces[i].IsDestroyed)
                Destroy(_pieces[i]);
        }

        _pieces.Clear();
        _along.Clear();
        _shown = 0;
        if (_road != null && !_road.IsDestroyed)
            Destroy(_road);
        _road = null;
    }

    protected override void LateUpdate()
    {
        if (_dirty)
        {
            _dirty = false;
            if (_roads != null && !_roads.IsDestroyed)
                Lay(_roads);
        }

        ShowPiecesInView();
    }

    // Pieces are kept nearest-first along the run-out, so one distance check a frame is enough.
    private void ShowPiecesInView()
    {
        if (viewer == null)
            return;
        Vector3 eye = viewer.Position;
        float reach = viewDistance * viewDistance;
        if (_road != null && !_road.IsDestroyed && !_road.ActiveSelf && Vector3.DistanceSquared(_start, eye) <= reach)
            _road.SetActive(true);
        while (_shown < _pieces.Count)
        {
            GameObject piece = _pieces[_shown];
            if (!piece.IsDestroyed && Vector3.DistanceSquared(piece.Transform.Position, eye) > reach)
                return;
            if (!piece.IsDestroyed)
                piece.SetActive(true);
            _shown++;
        }
    }

    private void SortByDistanceAlong()
    {
        // A level has under two hundred pieces, built once: a plain insertion sort does.
        for (int i = 1; i < _pieces.Count; i++)
        {
            GameObject piece = _pieces[i];
            float along = _along[i];
            int j = i - 1;
            while (j >= 0 && _along[j] > along)
            {
                _pieces[j + 1] = _pieces[j];
                _along[j + 1] = _along[j];
                j--;
            }

            _pieces[j + 1] = piece;
            _along[j + 1] = along;
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        Forget();
    }

    // The pieces stand on both sides at a fixed spacing; their jitter is worked out from their
    // place, so the run-out draws nothing from the world's random source and leaves play as it was.
    private void Place(ObjectTemplate[] templates, Vector3 start, Vector3 forward, Vector3 right, float side, float interval, int salt)
    {
        if (templates.Length == 0)
            return;
        int count = (int)(Length / interval);
        for (int i = 0; i < count; i++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                int key = i * 4 + (s + 1) + salt * 7919;
                float along = (i + 0.5f + 0.4f * Jitter(key)) * interval;
                float across = side * (1f + 0.25f * Jitter(key + 1));
                ObjectTemplate template = templates[(int)(Hash(key + 2) % (uint)templates.Length)];
                GameObject piece = World.Instantiate(template, Transform);
                piece.Transform.Position = start + forward * along + right * (s * across) + new Vector3(0f, -0.1f, 0f);
                piece.Transform.Rotation = Quat.Euler(0f, Jitter(key + 3) * 180f, 0f);
                if (viewer != null)
                    piece.SetActive(false);
                _pieces.Add(piece);
                _along.Add(along);
            }
        }
    }

    private static uint Hash(int key)
    {
        uint x = (uint)key * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return x;
    }

    /// <summary>A fixed value in [-1, 1] for a key.</summary>
    private static float Jitter(int key) => Hash(key) / (float)uint.MaxValue * 2f - 1f;

    private void Unbind()
    {
        if (_levelManager == null)
            return;
        _levelManager.OnRunnerLevelCreated -= _onCreated;
        _levelManager.OnBeforeRunnerLevelDestroyed -= _onDestroying;
        _levelManager = null;
    }

    private void Forget()
    {
        if (_roads != null && !_roads.IsDestroyed)
            _roads.OnRoadRebuilt -= _onRoadRebuilt;
        _roads = null;
        _dirty = false;
    }

    private void LevelManager_OnRunnerLevelCreated(RunnerLevel level)
    {
        Forget();
        _roads = level.roadManager;
        if (_roads == null)
            return;
        _roads.OnRoadRebuilt += _onRoadRebuilt;
        Lay(_roads);
    }

    private void LevelManager_OnBeforeRunnerLevelDestroyed(RunnerLevel level)
    {
        Forget();
        Clear();
    }

    private void RoadManager_OnRoadRebuilt(float previousLength, float newLength) => _dirty = true;
}
