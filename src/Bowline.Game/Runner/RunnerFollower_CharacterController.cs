/*
 * Applies the follower's velocity through a character controller, adding gravity while it is off
 * the ground. The controller is looked up on first use and cached; without one, the transform is
 * moved directly and gravity is left out.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;

namespace Bowline.Game.Runner;

/// <summary>A follower that moves through the physics character controller on its object.</summary>
public class RunnerFollower_CharacterController : RunnerFollowerBase
{
    public Vector3 gravity = new(0f, -9.81f, 0f);

    private CharacterController? _characterController;

    private CharacterController? Controller => _characterController ??= GetComponent<CharacterController>();

    protected override void OnInitialize()
    {
    }

    protected override void OnTeleportToPosition(Vector3 position, Quaternion rotation)
    {
        CharacterController? controller = Controller;
        // The pose is written while the controller is disabled, and it is enabled afterwards
        // whatever its earlier state.
        if (controller != null)
            controller.Enabled = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (controller != null)
            controller.Enabled = true;
    }

    protected override void PostMovementUpdate()
    {
        float dt = World.Time.DeltaTime;
        CharacterController? controller = Controller;
        if (controller == null)
        {
            Transform.Position += CurrentVelocity * dt;
            return;
        }

        Vector3 velocity = CurrentVelocity;
        // Grounded followers get no vertical speed; otherwise gravity adds about -0.196 over a
        // 0.02 s frame.
        velocity.Y = controller.IsGrounded ? 0f : CurrentVelocity.Y + gravity.Y * dt;
        CurrentVelocity = velocity;
        controller.Move(velocity * dt);
    }
}
