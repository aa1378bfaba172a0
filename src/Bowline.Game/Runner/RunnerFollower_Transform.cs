/*
 * Moves a follower by adding its velocity times the frame's delta time straight to the transform
 * position, while a teleport overwrites position and rotation together.
 */
using System.Numerics;
using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>A follower that moves its transform directly.</summary>
public class RunnerFollower_Transform : RunnerFollowerBase
{
    protected override void OnInitialize()
    {
    }

    protected override void OnTeleportToPosition(Vector3 position, Quaternion rotation) =>
        Transform.SetPositionAndRotation(position, rotation);

    protected override void PostMovementUpdate() => Transform.Position += CurrentVelocity * World.Time.DeltaTime;
}
