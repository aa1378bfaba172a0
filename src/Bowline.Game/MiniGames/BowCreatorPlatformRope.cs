using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The rope that runs from a platform toward the player: its near end follows the player along
/// the road, it stretches to reach its far end on the platform, and its roller turns while the
/// lane is played.
/// </summary>
public class BowCreatorPlatformRope : Behaviour
{
    public const string MAIN_TEX_PARAM = "_MainTex";

    /// <summary>Its first control point is the rope's far end.</summary>
    public SplineComputer? spline;
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public BowCreatorRopeSnapper? ropeSnapper;

    /// <summary>The rope mesh: one unit long along its local Z, scaled to the rope's length.</summary>
    public Transform? ropeTransform;
    public Transform? rollerRotatorObjectTransform;
    public float uvOffsetSpeed = 1f;
    public float angularSpeed = 360f;

    private Vector3 _lookPoint;
    private Material? _copyMaterial;
    private Vector2 _uvOffset;
    private bool _initialRopeLengthCalculated;
    private float _initialRopeLength;
    private float _initialRopeUVScale = 1f;
    private float _currentRopeLength;

    public bool IsInitialized { get; private set; }

    public float CurrentRopeLength => _currentRopeLength;

    public Vector3 LookPoint => _lookPoint;

    public Material? CopyMaterial => _copyMaterial;

    public void Initialize()
    {
        _lookPoint = spline != null && spline.PointCount > 0 ? spline.GetPoint(0, SplineSpace.World).Position : Transform.Position;
        if (renderers.Length > 0 && renderers[0] != null && renderers[0].Material != null)
        {
            _copyMaterial = renderers[0].Material!.Clone();
            for (int i = 0; i < renderers.Length; i++)
            {
                if (renderers[i] != null)
                    renderers[i].Material = _copyMaterial;
            }

            _initialRopeUVScale = _copyMaterial.TextureScale.Y;
        }

        IsInitialized = true;
    }

    /// <summary>
    /// Brings the near end level with <paramref name="position"/> along the platform's road axis
    /// (world Z on a road along Z) and stretches the rope back to its far end.
    /// </summary>
    public void UpdateRopeLenghtAndDirection(Vector3 position)
    {
        Transform? parent = Transform.Parent;
        if (parent != null)
        {
            Vector3 local = Transform.LocalPosition;
            float z = parent.InverseTransformPoint(position).Z;
            Transform.LocalPosition = new Vector3(local.X, local.Y, z);
        }
        else
        {
            Vector3 own = Transform.Position;
            Transform.Position = new Vector3(own.X, 0f, position.Z);
        }

        Vector3 toFar = _lookPoint - Transform.Position;
        float length = toFar.Length();
        if (length > 1e-5f)
            Transform.Rotation = Quat.LookRotation(toFar / length, Vec.Up);
        if (ropeTransform != null)
            ropeTransform.LocalScale = ropeTransform.LocalScale with { Z = length };
        _currentRopeLength = length;
        if (!_initialRopeLengthCalculated)
        {
            _initialRopeLength = length;
            _initialRopeLengthCalculated = true;
        }

        UpdateRopeUVOffset();
    }

    public void UpdateRollerOrientation()
    {
        if (rollerRotatorObjectTransform != null)
            rollerRotatorObjectTransform.LocalRotation *= Quat.AngleAxis(-angularSpeed * World.Time.DeltaTime, Vec.Right);
    }

    public void UpdateRopeUVOffset()
    {
        if (_copyMaterial == null)
            return;
        float ratio = _initialRopeLength > 1e-5f ? _currentRopeLength / _initialRopeLength : 1f;
        float maxRatio = MathF.Max(_initialRopeUVScale, 0.01f);
        Vector2 scale = _copyMaterial.TextureScale;
        _copyMaterial.TextureScale = new Vector2(scale.X, _initialRopeUVScale * Mathf.Clamp(ratio, 0.01f, maxRatio));
        _uvOffset.Y -= uvOffsetSpeed * World.Time.DeltaTime;
        _copyMaterial.TextureOffset = _uvOffset;
    }

    public void UpdateSnapper(Transform? firstPointTarget, Transform? secondPointTarget) => ropeSnapper?.SetAttachmentPoint(firstPointTarget, secondPointTarget);

    public void UpdateSnapperUVs() => ropeSnapper?.UpdateCopyMaterialUVOffset();
}
