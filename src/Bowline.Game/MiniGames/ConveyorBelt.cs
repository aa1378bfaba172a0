using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The belt that carries collected items into the consume station. Its own position is the
/// station end; the spline runs back from there along the road, and its surface scrolls.
/// </summary>
public class ConveyorBelt : Behaviour
{
    private const float SideMoveDuration = 0.5f;
    private const float HopHeight = 2f;
    private const float HopHalfDuration = 0.25f;

    public SplineComputer? splineComputer;
    public SplineMeshGenerator? splineMesh;
    public MeshRenderer? beltMesh;
    public float uvScale = 8f;

    private Material? _slidingMaterial;

    public bool IsInitialized { get; private set; }

    public float SlideSpeed { get; private set; }

    public Material? SlidingMaterial => _slidingMaterial;

    public event Action<MiniGameItemBase>? OnMiniGameItemTransportationCompleted;

    public void Initialize()
    {
        // Each belt scrolls its own copy, so other belts keep still.
        if (beltMesh?.Material != null)
        {
            _slidingMaterial = beltMesh.Material.Clone();
            beltMesh.Material = _slidingMaterial;
        }

        SlideSpeed = GameConfigs.Instance.ConveyorBeltSlideSpeed;
        IsInitialized = true;
    }

    protected override void Update()
    {
        if (!IsInitialized || _slidingMaterial == null || uvScale <= 0f)
            return;
        Vector2 offset = _slidingMaterial.TextureOffset;
        float v = (offset.Y - SlideSpeed / uvScale * Time.DeltaTime) % 1f;
        _slidingMaterial.TextureOffset = new Vector2(offset.X, v);
    }

    public void SetLength(float beltLength)
    {
        if (splineComputer == null || splineComputer.PointCount < 2 || uvScale <= 0f)
            return;
        int last = splineComputer.PointCount - 1;
        SplinePoint point = splineComputer.GetPoint(last, SplineSpace.World);
        point.Position = splineComputer.Transform.Position - splineComputer.Transform.Forward * beltLength;
        splineComputer.SetPoint(last, point, SplineSpace.World);
        splineComputer.RebuildImmediate();

        if (splineMesh != null)
        {
            Vector2 scale0 = splineMesh.Uv0Scale;
            splineMesh.Uv0Scale = new Vector2(scale0.X, beltLength / uvScale);
            float v1 = 1f / uvScale;
            splineMesh.Uv1Scale = new Vector2(scale0.X, v1);
            splineMesh.Uv1Offset = new Vector2(0f, -v1);
            splineMesh.RebuildImmediate();
        }
    }

    /// <summary>
    /// Hops the item onto the belt and slides it to the station end. The moves are made across,
    /// up and along the belt's own axes (world X, Y, Z when the belt runs along world Z).
    /// </summary>
    public void CollectItem(MiniGameItemBase item)
    {
        if (item == null || item.IsDestroyed)
            return;
        var ride = new BeltRide(this, item);
        float slideDuration = SlideSpeed > 0f ? MathF.Abs(ride.Along) / SlideSpeed : 0f;

        Sequence sequence = Tweens.Sequence();
        sequence.Pause();
        sequence.Join(Tweens.To(ride.GetAcross, ride.SetAcross, 0f, SideMoveDuration).SetTarget(item.Transform));
        sequence.Join(Tweens.To(ride.GetUp, ride.SetUp, HopHeight, HopHalfDuration).SetLoops(2, LoopType.Yoyo).SetTarget(item.Transform));
        sequence.Join(Tweens.To(ride.GetAlong, ride.SetAlong, 0f, slideDuration).SetEase(Ease.Linear).SetTarget(item.Transform));
        sequence.SetLink(item.GameObject);
        sequence.SetTarget(item.Transform);
        sequence.OnComplete(ride.Complete);
        sequence.Play();
    }

    private void RaiseTransportationCompleted(MiniGameItemBase item) => OnMiniGameItemTransportationCompleted?.Invoke(item);

    protected override void OnDestroy()
    {
        OnMiniGameItemTransportationCompleted = null;
        _slidingMaterial = null;
        base.OnDestroy();
    }

    /// <summary>One item's trip: its place in the belt's frame, written back to the item on every change.</summary>
    private sealed class BeltRide
    {
        private readonly ConveyorBelt _belt;
        private readonly MiniGameItemBase _item;
        private Vector3 _local;

        public BeltRide(ConveyorBelt belt, MiniGameItemBase item)
        {
            _belt = belt;
            _item = item;
            _local = belt.Transform.InverseTransformPoint(item.Transform.Position);
        }

        public float Along => _local.Z;

        public float GetAcross() => _local.X;

        public float GetUp() => _local.Y;

        public float GetAlong() => _local.Z;

        public void SetAcross(float v)
        {
            _local.X = v;
            Apply();
        }

        public void SetUp(float v)
        {
            _local.Y = v;
            Apply();
        }

        public void SetAlong(float v)
        {
            _local.Z = v;
            Apply();
        }

        public void Complete()
        {
            if (!_belt.IsDestroyed)
                _belt.RaiseTransportationCompleted(_item);
        }

        private void Apply()
        {
            if (!_item.IsDestroyed && !_belt.IsDestroyed)
                _item.Transform.Position = _belt.Transform.TransformPoint(_local);
        }
    }
}
