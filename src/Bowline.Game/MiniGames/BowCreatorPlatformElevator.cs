/*
 * Slides a column straight up between two world points while it holds a reference to a bow.
 * Initialize measures the mesh and sets both points, Elevate places the column by progress,
 * ReleaseTransportingPlayerBow gives up the bow, and Kill removes the column. Initialize has to
 * come before Elevate, since both points are zero until then.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.Player;

namespace Bowline.Game.MiniGames;

/// <summary>The column that rises out of a bow creator platform carrying the next bow.</summary>
public class BowCreatorPlatformElevator : Behaviour
{
    public MeshRenderer? meshRenderer;
    public Vector3 playerBowCreationSpot = new(0f, 0.5f, 0f);
    public float spacingOffset = 0.1f;
    public float killDelay = 0.2f;
    public float killDuration = 0.3f;

    private Vector3 _snapPoint;
    private Vector3 _destinationPoint;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; } = true;

    public float ObjectHeightY { get; private set; }

    public PlayerBow? CarryingPlayerBow { get; private set; }

    public Vector3 SnapPoint => _snapPoint;

    public Vector3 DestinationPoint => _destinationPoint;

    public void Initialize(PlayerBow? playerBow, Vector3 destination)
    {
        CarryingPlayerBow = playerBow;
        ObjectHeightY = meshRenderer != null ? meshRenderer.GetWorldBounds().Size.Y : 0f;
        _destinationPoint = destination;
        // The start lies below the destination by the mesh's world height plus the gap: a height
        // of 2 with the default 0.1 gives 2.1, and no mesh gives 0.1.
        _snapPoint = destination - new Vector3(0f, ObjectHeightY + spacingOffset, 0f);
        Transform.Position = _snapPoint;
        IsInitialized = true;
    }

    public void Elevate(float progress01)
    {
        // Clamped, so a progress of 1.3 stops at the destination and -0.2 at the snap point.
        float p = progress01 < 0f ? 0f : progress01 > 1f ? 1f : progress01;
        Transform.Position = _snapPoint + (_destinationPoint - _snapPoint) * p;
    }

    /// <summary>Hands the carried bow to the platform (its new parent) and forgets it.</summary>
    public PlayerBow? ReleaseTransportingPlayerBow()
    {
        PlayerBow? bow = CarryingPlayerBow;
        // Cleared before returning, so a second call yields null.
        CarryingPlayerBow = null;
        if (bow != null && Transform.Parent != null)
            bow.Transform.SetParent(Transform.Parent, true);
        return bow;
    }

    public void Kill(bool instant)
    {
        IsActive = false;
        if (instant)
        {
            DestroyImmediate(GameObject);
            return;
        }

        // With the defaults the shrink waits 0.2 s and runs 0.3 s, so the object outlives the call
        // by about 0.5 s while IsActive is already false.
        Tween shrink = Transform.TweenScale(Vector3.Zero, killDuration).SetEase(Ease.OutQuart).SetDelay(killDelay);
        shrink.OnComplete(DestroySelf);
    }

    private void DestroySelf() => Destroy(GameObject);
}
