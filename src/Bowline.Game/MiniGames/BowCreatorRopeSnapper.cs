using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Rope;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The physics rope of the played lane, held between the player's two hands: both ends are
/// placed on the hands every frame and the rope grows once to its maximum length. Without
/// hands it drops back to rest.
/// </summary>
public class BowCreatorRopeSnapper : Behaviour
{
    public const string MAIN_TEX_PARAM = "_MainTex";

    public ParticleRope? physicsRope;

    /// <summary>Draws the rope; its points are copied from the particles each frame.</summary>
    public LineRenderer? lineRenderer;
    public MeshRenderer? meshRenderer;
    public float uvOffsetSpeed = 1f;
    public float ropeLenghtenSpeed = 2f;
    public float maxAllowedRopeLength = 3f;

    private bool _isRopeLengthMaxed;
    private Material? _copyMaterial;
    private Vector2 _currentUVOffset;

    public bool IsRopeLengthMaxed => _isRopeLengthMaxed;

    public bool IsAttached => physicsRope != null && physicsRope.StartTarget != null && physicsRope.EndTarget != null;

    public Vector2 CurrentUVOffset => _currentUVOffset;

    protected override void Start()
    {
        if (meshRenderer?.Material != null)
        {
            _copyMaterial = meshRenderer.Material.Clone();
            meshRenderer.Material = _copyMaterial;
            _currentUVOffset = _copyMaterial.TextureOffset;
        }
    }

    public void SetAttachmentPoint(Transform? firstPointTarget, Transform? secondPointTarget)
    {
        ParticleRope? rope = physicsRope;
        if (rope == null)
            return;
        if (firstPointTarget == null || secondPointTarget == null)
        {
            rope.DetachAll();
            rope.ResetToRest();
            return;
        }

        // Attaching pins each end particle on its hand at once, so the rope is never drawn off the hands.
        SetRopeGroupPoints(true, firstPointTarget);
        SetRopeGroupPoints(false, secondPointTarget);
        if (!_isRopeLengthMaxed)
            RopeLengthen();
    }

    internal void SetRopeGroupPoints(bool start, Transform targetToSnap)
    {
        if (physicsRope == null)
            return;
        if (start)
            physicsRope.AttachStart(targetToSnap);
        else
            physicsRope.AttachEnd(targetToSnap);
    }

    internal void RopeLengthen()
    {
        if (physicsRope == null)
            return;
        float length = MathF.Min(maxAllowedRopeLength, physicsRope.RestLength + ropeLenghtenSpeed * World.Time.DeltaTime);
        physicsRope.ChangeLength(length);
        if (Mathf.Approximately(length, maxAllowedRopeLength))
            _isRopeLengthMaxed = true;
    }

    public void UpdateCopyMaterialUVOffset()
    {
        _currentUVOffset.Y += uvOffsetSpeed * World.Time.DeltaTime;
        if (_copyMaterial != null)
            _copyMaterial.TextureOffset = _currentUVOffset;
    }

    protected override void LateUpdate()
    {
        if (physicsRope != null && lineRenderer != null)
            lineRenderer.SetPositions(physicsRope.Positions);
    }
}
