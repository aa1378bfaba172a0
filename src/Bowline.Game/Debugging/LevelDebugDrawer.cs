/*
 * Draws outlines of the current runner level's roads, gates and nearby colliders through the
 * world's DebugDraw. Awake fetches that DebugDraw, Update flips its IsEnabled flag, and LateUpdate
 * runs DrawFrame, which finds the level through the GameManager and passes it to the road, gate
 * and collider steps in turn. Road geometry is cached in parallel arrays that SampleRoads refills
 * only when the chain changes, while gates and colliders are read afresh each drawn frame. The
 * steps share DebugDraw's Matrix, so one that changes it must set identity again before
 * world-space shapes follow.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Runner;

namespace Bowline.Game.Debugging;

/// <summary>
/// What a level designer wants to see over the running level, queued each frame on the world's
/// debug drawing: the chain of roads (centre line, edges, where each road begins, its width
/// every <see cref="WidthLabelSpacing"/> m), every gate's sides in the colour of what they do,
/// and the colliders around the player coloured by layer. Arrows queue their own rays. F2 shows
/// or hides it all.
/// </summary>
public sealed class LevelDebugDrawer : Behaviour
{
    /// <summary>
    /// Longest gap in metres between two samples of one road; SampleRoads rounds the step count up,
    /// so real gaps are this or shorter.
    /// </summary>
    public const float RoadSampleSpacing = 2f;
    public const float WidthLabelSpacing = 25f;
    public const float NearbyRadius = 18f;
    public const int MaxNearbyColliders = 96;

    // Lifted a little so the lines sit on the road rather than in it.
    private static readonly Vector3 Lift = new(0f, 0.05f, 0f);

    public static readonly Color RoadCentreColor = new(1f, 0.92f, 0.2f);
    public static readonly Color RoadEdgeColor = new(1f, 0.55f, 0.1f);
    public static readonly Color PreEndingRoadColor = new(0.3f, 0.85f, 1f);
    public static readonly Color GatePositiveColor = new(0.2f, 1f, 0.35f);
    public static readonly Color GateNegativeColor = new(1f, 0.25f, 0.25f);
    public static readonly Color GateHiddenColor = new(0.75f, 0.75f, 0.75f);

    private readonly Collider[] _nearby = new Collider[MaxNearbyColliders];
    /// <summary>
    /// Index i describes one sample across all six arrays, and only the first _sampleCount entries
    /// are valid. Add grows them together, so another array here needs a resize there too.
    /// </summary>
    private Vector3[] _centre = new Vector3[256];
    private Vector3[] _left = new Vector3[256];
    private Vector3[] _right = new Vector3[256];
    private float[] _widths = new float[256];
    private bool[] _roadStarts = new bool[256];
    private bool[] _preEnding = new bool[256];
    private int _sampleCount;
    /// <summary>
    /// The manager, total length and road count the samples were taken from. DrawRoads compares
    /// them with the live chain, and the starting values match no real chain, so the first draw
    /// samples.
    /// </summary>
    private RoadManager? _sampledRoads;
    private float _sampledLength = -1f;
    private int _sampledRoadCount = -1;
    private DebugDraw? _draw;

    /// <summary>Road samples of the level last drawn (centre points), for tests and tools.</summary>
    public int RoadSampleCount => _sampleCount;

    /// <summary>Colliders drawn around the player in the last frame.</summary>
    public int NearbyColliderCount { get; private set; }

    /// <summary>Starts the world's drawer once; calling it again returns the same one.</summary>
    public static LevelDebugDrawer Ensure(World world)
    {
        LevelDebugDrawer? drawer = world.FindFirstComponent<LevelDebugDrawer>();
        return drawer ?? new GameObject("LevelDebugDrawer", world).AddComponent<LevelDebugDrawer>();
    }

    /// <summary>The colour colliders of a layer are drawn in.</summary>
    public static Color LayerColor(int layer) => layer switch
    {
        TagsAndLayers.MathGateLayerIndex => new Color(0.2f, 0.9f, 1f),
        TagsAndLayers.ObstacleLayerIndex => new Color(1f, 0.2f, 0.2f),
        TagsAndLayers.MainPlayerLayerIndex => new Color(1f, 1f, 1f),
        TagsAndLayers.EnemyLayerIndex => new Color(1f, 0.3f, 1f),
        TagsAndLayers.BulletBlockerLayerIndex => new Color(0.6f, 0.6f, 1f),
        TagsAndLayers.PreEndingBreakableLayerIndex => new Color(1f, 0.6f, 0.15f),
        TagsAndLayers.MiniGameItemLayerIndex => new Color(0.3f, 1f, 0.4f),
        TagsAndLayers.PerkItemItemLayerIndex => new Color(1f, 0.95f, 0.3f),
        _ => new Color(0.6f, 0.6f, 0.6f),
    };

    protected override void Awake() => _draw = DebugDraw.Of(World);

    protected override void Update()
    {
        // The flag lives on the DebugDraw and only DrawFrame stops on it; Update keeps listening,
        // so the same key turns the drawing back on.
        if (_draw != null && World.Input.GetKeyDown(Key.F2))
            _draw.IsEnabled = !_draw.IsEnabled;
    }

    protected override void LateUpdate() => DrawFrame();

    /// <summary>Queues this frame's shapes (what LateUpdate does).</summary>
    internal void DrawFrame()
    {
        DebugDraw? draw = _draw;
        // Leaving here also skips road sampling and the physics query, and NearbyColliderCount
        // keeps its last value.
        if (draw == null || !draw.IsEnabled)
            return;
        GameplayController? gameplay = GameManager.InstanceOrNull?.gameplayController;
        RunnerLevel? level = gameplay?.levelManager?.CurrentRunnerLevelInstance;
        if (level == null || level.IsDestroyed)
            return;
        // Road points are used as world positions, so a matrix left over from earlier drawing must
        // not move them.
        draw.Matrix = Matrix4x4.Identity;
        if (level.roadManager != null)
            DrawRoads(draw, level.roadManager);
        MathGateManager? gates = level.GetManager<MathGateManager>();
        if (gates != null)
            DrawGates(draw, gates);
        Transform? player = gameplay?.MainPlayerController?.Transform;
        if (player != null && !player.GameObject.IsDestroyed)
            DrawNearbyColliders(draw, player.Position);
        draw.Matrix = Matrix4x4.Identity;
    }

    private void DrawRoads(DebugDraw draw, RoadManager roads)
    {
        // The length is compared exactly, so even a tiny stretch resamples the whole chain, while
        // an unchanged chain costs only the length sum.
        if (roads != _sampledRoads || roads.Roads.Count != _sampledRoadCount || roads.CalculateTotalRoadLength() != _sampledLength)
            SampleRoads(roads);
        // Starting at the full spacing labels the first sample. The count then grows by 2 per
        // sample, so the next label comes at sample 13 (26, the first value to reach 25), unless a
        // new road starts sooner and forces one.
        float sinceLabel = WidthLabelSpacing;
        for (int i = 0; i < _sampleCount; i++)
        {
            Color centre = _preEnding[i] ? PreEndingRoadColor : RoadCentreColor;
            if (_roadStarts[i])
            {
                // A post where each road begins, and a bar across it.
                draw.Line(_centre[i], _centre[i] + new Vector3(0f, 3f, 0f), centre);
                draw.Line(_left[i], _right[i], centre);
                sinceLabel = WidthLabelSpacing;
            }

            // The last sample of one road is not joined to the first of the next, so a gap or
            // sideways step between roads stays visible.
            if (i + 1 < _sampleCount && !_roadStarts[i + 1])
            {
                draw.Line(_centre[i], _centre[i + 1], centre);
                draw.Line(_left[i], _left[i + 1], RoadEdgeColor);
                draw.Line(_right[i], _right[i + 1], RoadEdgeColor);
            }

            if (sinceLabel >= WidthLabelSpacing)
            {
                draw.Line(_left[i], _right[i], RoadEdgeColor);
                draw.Number(_widths[i], _centre[i] + new Vector3(0f, 0.02f, 1.2f), 0.45f, 0.9f, RoadEdgeColor);
                sinceLabel = 0f;
            }

            sinceLabel += RoadSampleSpacing;
        }
    }

    /// <summary>Samples the chain once per shape (a stretching road changes the total length and is sampled again).</summary>
    private void SampleRoads(RoadManager roads)
    {
        _sampledRoads = roads;
        _sampledRoadCount = roads.Roads.Count;
        _sampledLength = roads.CalculateTotalRoadLength();
        _sampleCount = 0;
        for (int r = 0; r < roads.Roads.Count; r++)
        {
            RoadBase road = roads.Roads[r];
            // Skipped roads still count in _sampledRoadCount, which keeps it comparable with
            // Roads.Count in DrawRoads.
            if (road == null || road.IsDestroyed)
                continue;
            float length = road.GetTotalDistance(0f);
            // A length of 7 gives 4 steps and samples at 0, 1.75, 3.5, 5.25 and 7, both ends
            // included. At least one step keeps a zero-length road from dividing by zero below.
            int steps = Math.Max(1, (int)MathF.Ceiling(length / RoadSampleSpacing));
            bool preEnding = road is PreEndingSplineRoad;
            for (int s = 0; s <= steps; s++)
            {
                RoadBase.RoadPoint p = road.GetPoint(length * s / steps, 0f);
                Vector3 f = p.Forward;
                // Forward turned a quarter turn in the ground plane: (0, 0, 1) gives (1, 0, 0).
                // Normalising keeps the full width on slopes, and a vertical forward, which leaves
                // no length to divide by, falls back to the X axis.
                var right = new Vector3(f.Z, 0f, -f.X);
                float flat = right.Length();
                right = flat > 1e-6f ? right / flat : Vector3.UnitX;
                float half = p.RoadWidth * 0.5f;
                Add(p.Position + Lift, p.Position - right * half + Lift, p.Position + right * half + Lift, p.RoadWidth, s == 0, preEnding);
            }
        }
    }

    private void Add(Vector3 centre, Vector3 left, Vector3 right, float width, bool roadStart, bool preEnding)
    {
        // The length of _centre stands for all six arrays. Doubling keeps the samples already
        // stored.
        if (_sampleCount == _centre.Length)
        {
            int size = _centre.Length * 2;
            Array.Resize(ref _centre, size);
            Array.Resize(ref _left, size);
            Array.Resize(ref _right, size);
            Array.Resize(ref _widths, size);
            Array.Resize(ref _roadStarts, size);
            Array.Resize(ref _preEnding, size);
        }

        _centre[_sampleCount] = centre;
        _left[_sampleCount] = left;
        _right[_sampleCount] = right;
        _widths[_sampleCount] = width;
        _roadStarts[_sampleCount] = roadStart;
        _preEnding[_sampleCount] = preEnding;
        _sampleCount++;
    }

    /// <summary>Each side as a frame in its colour (what it does, or grey while hidden), in the gate's own space.</summary>
    internal static void DrawGates(DebugDraw draw, MathGateManager gates)
    {
        List<MathGate> list = gates.MathGates;
        for (int g = 0; g < list.Count; g++)
        {
            MathGate gate = list[g];
            if (gate == null || gate.IsDestroyed || !gate.GameObject.ActiveInHierarchy)
                continue;
            draw.Matrix = gate.Transform.LocalToWorldMatrix;
            int count = gate.MathGateSubs.Length;
            float width = gate.TotalWidth;
            float h = MathGate.TriggerHeight;
            for (int i = 0; i < count; i++)
            {
                MathGateSub? side = gate.MathGateSubs[i];
                if (side == null || side.IsDestroyed)
                    continue;
                // Hidden is tested first, here and for the cross below, so a hidden side shows
                // nothing of its operation.
                Color c = side.IsHidden ? GateHiddenColor : IsHelpful(side.Operation, side.OperationNumber) ? GatePositiveColor : GateNegativeColor;
                if (!gate.IsUsable)
                    c = c * 0.45f;
                // Sides share the width equally from left to right: width 4 with two sides gives
                // -2 to 0 and 0 to 2. The inset keeps neighbouring frames from sharing an edge,
                // and a missing side leaves its slot empty.
                float x0 = -width * 0.5f + width * i / count, x1 = -width * 0.5f + width * (i + 1) / count;
                const float inset = 0.06f;
                var a = new Vector3(x0 + inset, 0.05f, 0f);
                var b = new Vector3(x1 - inset, 0.05f, 0f);
                var cTop = new Vector3(x1 - inset, h, 0f);
                var d = new Vector3(x0 + inset, h, 0f);
                draw.Line(a, b, c);
                draw.Line(b, cTop, c);
                draw.Line(cTop, d, c);
                draw.Line(d, a, c);
                // A cross marks a side that takes something away.
                if (!side.IsHidden && !IsHelpful(side.Operation, side.OperationNumber))
                {
                    draw.Line(a, cTop, c);
                    draw.Line(b, d, c);
                }
            }
        }

        draw.Matrix = Matrix4x4.Identity;
    }

    /// <summary>
    /// Amounts that change nothing, such as adding 0 or multiplying by 1, count as helpful.
    /// Dividing by 0.5 doubles and is helpful, dividing by 2 is not, and the lower bound rules out
    /// zero and negative divisors.
    /// </summary>
    private static bool IsHelpful(MathGateSub.MathOperation operation, float number) => operation switch
    {
        MathGateSub.MathOperation.Add => number >= 0f,
        MathGateSub.MathOperation.Substract => number <= 0f,
        MathGateSub.MathOperation.Multiply => number >= 1f,
        MathGateSub.MathOperation.Divide => number > 0f && number <= 1f,
        _ => true,
    };

    private void DrawNearbyColliders(DebugDraw draw, Vector3 around)
    {
        // The mask ~0 has every layer bit set, and triggers are asked for as well as solid
        // colliders. Results go into the reused _nearby array.
        int count = World.Physics.OverlapSphereNonAlloc(around, NearbyRadius, _nearby, ~0, QueryTriggerInteraction.Collide);
        NearbyColliderCount = count;
        for (int i = 0; i < count; i++)
        {
            Collider c = _nearby[i];
            // Emptying the slot once read keeps the buffer from holding on to colliders of a level
            // that has gone.
            _nearby[i] = null!;
            Color color = LayerColor(c.Layer);
            // A box is drawn in its own space so the matrix supplies rotation and scale; a sphere
            // is already in world space and needs identity. Other collider kinds draw nothing, yet
            // are included in NearbyColliderCount.
            if (c is BoxCollider box)
            {
                draw.Matrix = box.Transform.LocalToWorldMatrix;
                draw.Cube(box.Center, box.Size, color, solid: false);
                draw.Matrix = Matrix4x4.Identity;
            }
            else if (c is SphereCollider sphere)
            {
                sphere.GetWorldSphere(out Vector3 centre, out float radius);
                draw.Circle(centre, Vector3.UnitY, radius, color, 0f, 24);
                draw.Circle(centre, Vector3.UnitX, radius, color, 0f, 24);
                draw.Circle(centre, Vector3.UnitZ, radius, color, 0f, 24);
            }
        }
    }
}
