using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Keeps the decoration off the level's own models beside the road (conveyor belts, stations,
/// platforms): once a level and its decoration exist, every piece whose footprint overlaps one
/// of the level's models is switched off. It runs at the first late update after the level was
/// created, when the gameplay controller has placed the roadside pieces too, and again after a
/// generated model of the level changes shape (a conveyor belt stretching out to its length).
/// </summary>
public sealed class SceneryClearance : Behaviour
{
    /// <summary>Extra gap kept around the level's models, in world units.</summary>
    public const float Margin = 0.6f;

    /// <summary>Models with a bigger footprint than this (square units) are taken as ground and ignored.</summary>
    public const float MaxBlockingArea = 600f;

    private readonly Action<RunnerLevel> _onCreated;
    private readonly Action _onShapeChanged;
    private readonly List<SplineMeshGenerator> _shapes = new();
    private readonly List<SplineMeshGenerator> _watched = new();
    private readonly List<MeshRenderer> _levelRenderers = new();
    private readonly List<Bounds> _blocked = new();
    private LevelManager? _levelManager;
    private RunnerLevel? _pending;
    private RunnerLevel? _current;

    public SceneryClearance()
    {
        _onCreated = LevelManager_OnRunnerLevelCreated;
        _onShapeChanged = LevelShape_OnMeshRebuilt;
    }

    public EnvironmentManager?[] environmentManagers = Array.Empty<EnvironmentManager?>();

    /// <summary>Pieces switched off by the last pass.</summary>
    public int ClearedCount { get; private set; }

    public void Bind(LevelManager levelManager, params EnvironmentManager?[] environments)
    {
        Unbind();
        _levelManager = levelManager;
        environmentManagers = environments;
        levelManager.OnRunnerLevelCreated += _onCreated;
    }

    /// <summary>Switches off every decoration piece that overlaps a model of <paramref name="level"/> (roads aside).</summary>
    public void ClearAround(RunnerLevel level)
    {
        CollectBlockedAreas(level);
        int cleared = 0;
        for (int m = 0; m < environmentManagers.Length; m++)
        {
            EnvironmentManager? environment = environmentManagers[m];
            if (environment == null || environment.IsDestroyed)
                continue;
            IReadOnlyList<Transform> pieces = environment.EnvironmentAssets;
            for (int i = 0; i < pieces.Count; i++)
            {
                GameObject piece = pieces[i].GameObject;
                if (piece.IsDestroyed || !piece.ActiveSelf)
                    continue;
                MeshRenderer? renderer = piece.GetComponentInChildren<MeshRenderer>();
                if (renderer == null || !Overlaps(renderer.GetWorldBounds()))
                    continue;
                piece.SetActive(false);
                cleared++;
            }
        }

        ClearedCount = cleared;
    }

    protected override void LateUpdate()
    {
        RunnerLevel? level = _pending;
        if (level == null)
            return;
        _pending = null;
        if (level.IsDestroyed)
            return;
        if (level != _current)
            Watch(level);
        ClearAround(level);
    }

    protected override void OnDestroy()
    {
        Unbind();
        Unwatch();
    }

    private void Watch(RunnerLevel level)
    {
        Unwatch();
        _current = level;
        _shapes.Clear();
        level.GameObject.GetComponentsInChildren(_shapes);
        for (int i = 0; i < _shapes.Count; i++)
        {
            SplineMeshGenerator shape = _shapes[i];
            if (shape.GetComponent<RoadBase>() != null)
                continue;
            shape.OnMeshRebuilt += _onShapeChanged;
            _watched.Add(shape);
        }

        _shapes.Clear();
    }

    private void Unwatch()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            if (!_watched[i].IsDestroyed)
                _watched[i].OnMeshRebuilt -= _onShapeChanged;
        }

        _watched.Clear();
        _current = null;
    }

    private void LevelShape_OnMeshRebuilt()
    {
        if (_current != null && !_current.IsDestroyed)
            _pending = _current;
    }

    private void Unbind()
    {
        if (_levelManager != null)
            _levelManager.OnRunnerLevelCreated -= _onCreated;
        _levelManager = null;
    }

    private void LevelManager_OnRunnerLevelCreated(RunnerLevel level) => _pending = level;

    private void CollectBlockedAreas(RunnerLevel level)
    {
        _blocked.Clear();
        _levelRenderers.Clear();
        level.GameObject.GetComponentsInChildren(_levelRenderers);
        for (int i = 0; i < _levelRenderers.Count; i++)
        {
            MeshRenderer r = _levelRenderers[i];
            // The road surfaces and curbs are what the decoration lines up along, not what it avoids.
            if (r.GetComponent<RoadBase>() != null || r.GetComponent<RoadCurbs>() != null)
                continue;
            // A strip along a spline (a belt that bends with the road) blocks only the ground it covers.
            if (r.GetComponent<SplineMeshGenerator>() is { Spline: { } strip })
            {
                AddStripAreas(strip);
                continue;
            }

            Bounds b = r.GetWorldBounds();
            // A floor-sized model (a plaza, a water plane) is ground, not something to keep clear of.
            if (b.Size.X * b.Size.Z > MaxBlockingArea)
                continue;
            var grow = new Vector3(Margin, 0f, Margin);
            _blocked.Add(new Bounds(b.Min - grow, b.Max + grow));
        }

        _levelRenderers.Clear();
    }

    private void AddStripAreas(SplineComputer strip)
    {
        const float Step = 2f;
        float length = strip.CalculateLength();
        int count = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var sample = default(SplineSample);
        for (int i = 0; i <= count; i++)
        {
            strip.Evaluate(strip.DistanceToPercent(length * i / count), ref sample);
            float half = sample.Size * 0.5f + Step * 0.5f + Margin;
            var grow = new Vector3(half, 0f, half);
            _blocked.Add(new Bounds(sample.Position - grow - Vector3.UnitY, sample.Position + grow + Vector3.UnitY));
        }
    }

    private bool Overlaps(Bounds piece)
    {
        for (int i = 0; i < _blocked.Count; i++)
        {
            Bounds b = _blocked[i];
            if (piece.Min.X <= b.Max.X && piece.Max.X >= b.Min.X && piece.Min.Z <= b.Max.Z && piece.Max.Z >= b.Min.Z)
                return true;
        }

        return false;
    }
}
