/*
 * Checks how a character controller moves among colliders: stopping at and sliding along walls,
 * ignoring layers outside its mask, and knowing whether it stands on ground. Each test builds
 * boxes in a new world, gets a runner from Mover and calls Move directly, without stepping the
 * world. Expected positions follow from the box faces.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Mover(World world, Vector3 position)
    {
        var go = new GameObject("Runner", world);
        go.Transform.Position = position;
        // Its own collider must not block it.
        go.AddComponent<SphereCollider>().Center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<CharacterController>();
    }

    [Fact]
    public void WallStopsTheMoveAndTheRunnerSlidesAlongIt()
    {
        using World world = PhysicsScene.NewWorld();
        PhysicsScene.Box(world, "Wall", new Vector3(0f, 1f, 5f), new Vector3(10f, 4f, 1f));
        // A trigger across the path, in front of the wall; the runner has to pass through it.
        PhysicsScene.Box(world, "Gate", new Vector3(0f, 1f, 2f), new Vector3(10f, 4f, 1f), trigger: true);
        CharacterController cc = Mover(world, Vector3.Zero);

        // Tunnelling is not allowed even in one large step.
        cc.Move(new Vector3(0f, 0f, 20f));

        // The wall is 1 thick around z = 5, so its near face is at 4.5 and the runner's centre
        // stops one radius before it.
        Assert.Equal(4.5f - cc.Radius, cc.Transform.Position.Z, 2);
        Assert.Equal(0f, cc.Transform.Position.X, 3);

        // The forward part is blocked by the wall, but the 3 units sideways must survive in full.
        cc.Move(new Vector3(3f, 0f, 1f));
        Assert.Equal(3f, cc.Transform.Position.X, 2);
        Assert.Equal(4.5f - cc.Radius, cc.Transform.Position.Z, 2);
    }

    [Fact]
    public void WallOutsideTheMaskDoesNotBlock()
    {
        using World world = PhysicsScene.NewWorld();
        PhysicsScene.Box(world, "Glass", new Vector3(0f, 1f, 5f), new Vector3(10f, 4f, 1f), layer: 6);
        CharacterController cc = Mover(world, Vector3.Zero);
        // All layers except 6, the one the glass is on.
        cc.CollisionMask = ~(1 << 6);

        cc.Move(new Vector3(0f, 0f, 10f));

        Assert.Equal(10f, cc.Transform.Position.Z, 3);
    }

    [Fact]
    public void GroundedOnAFloorAndNotInTheAir()
    {
        using World world = PhysicsScene.NewWorld();
        // Centred at y = -0.5 and 1 thick, so the top is at y = 0 and the sides end at x = 10.
        PhysicsScene.Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        CharacterController cc = Mover(world, new Vector3(0f, 3f, 0f));

        // From 3 down to 2, still clear of the floor.
        cc.Move(new Vector3(0f, -1f, 0f));
        Assert.False(cc.IsGrounded);

        // Unblocked this would end at y = -3; the floor holds it at 0, so the transform's position
        // is at the runner's feet.
        cc.Move(new Vector3(0f, -5f, 0f));
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 2);

        // Walking on it keeps it grounded without pressing down.
        cc.Move(new Vector3(1f, 0f, 0f));
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.X, 3);

        // Off the edge.
        cc.Move(new Vector3(15f, 0f, 0f));
        // The move ends at x = 1 + 15 = 16, beyond the floor's edge at 10.
        Assert.False(cc.IsGrounded);
    }
}
