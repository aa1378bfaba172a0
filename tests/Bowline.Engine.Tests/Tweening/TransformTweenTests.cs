/*
 * Checks what the transform tweens do to position, rotation and scale by sampling them at chosen
 * moments. A test builds a world, starts a tween on a new object's transform, steps the clock with
 * Run and compares the transform with a value worked out by hand. Sampling midway matters as much
 * as checking the end, because several of these tweens finish where they began.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Tweening;

namespace Bowline.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void RotationSlerpsAndLandsOnTheEnd()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("door", world);
        Quaternion end = Quat.Euler(0f, 90f, 0f);
        go.Transform.TweenRotation(end, 1f).SetEase(Ease.Linear);
        world.Run(0.5f);
        // With linear ease, half of the second gives half of the 90 degree turn, so 45. The
        // comparison uses the angle between rotations because slerp results carry rounding.
        Assert.True(Quat.Angle(go.Transform.Rotation, Quat.Euler(0f, 45f, 0f)) < 0.05f);
        world.Run(0.5f);
        Assert.True(Quat.Angle(go.Transform.Rotation, end) < 0.01f);
    }

    [Fact]
    public void RotateByAFullTurnSpinsAndIncrementalLoopsCarryOn()
    {
        using World world = TweenTestWorld.Create();
        var wheel = new GameObject("wheel", world);
        // A full turn ends on the starting orientation, so a tween that interpolated between the
        // two orientations would stand still. Finding 180 degrees at half time proves that the
        // angle itself is being driven.
        wheel.Transform.TweenLocalRotateBy(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);
        world.Run(0.5f);
        Assert.True(Quat.Angle(wheel.Transform.LocalRotation, Quat.Euler(0f, 180f, 0f)) < 0.05f);
        world.Run(0.5f);
        Assert.True(Quat.Angle(wheel.Transform.LocalRotation, Quaternion.Identity) < 0.05f);

        var spinner = new GameObject("spinner", world);
        spinner.Transform.TweenLocalRotateBy(new Vector3(0f, 90f, 0f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Incremental loops start from where the last one ended, giving 90, 180 and 270 degrees; a
        // restarting loop would fail at the second check.
        for (int loop = 1; loop <= 3; loop++)
        {
            world.Run(0.5f);
            Assert.True(Quat.Angle(spinner.Transform.LocalRotation, Quat.Euler(0f, 90f * loop, 0f)) < 0.05f, $"after loop {loop}");
        }
    }

    [Fact]
    public void ShakeStaysWithinStrengthMovesAndReturnsHome()
    {
        // Takes eight steps of 0.0625 s, exactly the 0.5 s shake, so the last sample falls on its
        // end and the position must equal home without tolerance.
        Vector3[] Sample(int seed)
        {
            using World world = TweenTestWorld.Create(seed);
            var cam = new GameObject("camera", world);
            var home = new Vector3(1f, 2f, 3f);
            cam.Transform.LocalPosition = home;
            cam.Transform.TweenShakePosition(0.5f, 0.3f, 20);
            var offsets = new List<Vector3>();
            for (int i = 0; i < 8; i++)
            {
                world.Step(TweenTestWorld.Dt);
                offsets.Add(cam.Transform.LocalPosition - home);
            }

            Assert.Equal(home, cam.Transform.LocalPosition);
            return offsets.ToArray();
        }

        Vector3[] a = Sample(7);
        Assert.All(a, o => Assert.True(o.Length() <= 0.3f + 1e-5f));
        // Without this, a shake that never moved would pass the limit and the homecoming check.
        Assert.Contains(a, o => o.Length() > 0.01f);
        Assert.Equal(a, Sample(7)); // the world's seeded random: repeatable
    }

    [Fact]
    public void JumpArcsOverTheGroundMoveAndLandsOnTheEnd()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("jumper", world);
        var end = new Vector3(4f, 1f, 0f);
        Sequence jump = go.Transform.TweenJump(end, 2f, 2, 2f);
        Assert.Same(go.Transform, jump.Target);

        world.Run(0.5f); // top of the first arc
        // A quarter of the way along, the ground move is at X 1 and Y 0.25, and the arc's full
        // height of 2 is added on top: 2.25.
        Assert.Equal(1f, go.Transform.Position.X, 4);
        Assert.Equal(2.25f, go.Transform.Position.Y, 4);
        world.Run(0.5f); // touching down between the arcs
        Assert.Equal(2f, go.Transform.Position.X, 4);
        // Both arcs share the 2 seconds, so at 1 s the arc adds nothing and only the ground's
        // halfway height of 0.5 remains.
        Assert.Equal(0.5f, go.Transform.Position.Y, 4);
        world.Run(1f);
        Assert.Equal(end, go.Transform.Position);
        Assert.False(jump.IsActive);
    }

    [Fact]
    public void PunchScaleGoesOutAndComesBack()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("coin", world);
        go.Transform.TweenPunchScale(new Vector3(0.5f), 0.5f);
        world.Run(0.25f);
        // The punch peaks at half its duration, where the whole 0.5 is added to the scale of 1.
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 4);
        world.Run(0.25f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void WorldPositionTweenUnderAMovedParent()
    {
        using World world = TweenTestWorld.Create();
        var parent = new GameObject("parent", world);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        GameObject child = world.CreateGameObject("child", parent.Transform);
        child.Transform.TweenPosition(new Vector3(0f, 4f, 0f), 0.5f);
        child.Transform.TweenScale(3f, 0.5f);
        world.Run(0.5f);
        // The target is in world space: under a parent at X 10 with scale 2, the child's local
        // position has to come out near (-5, 2, 0). The scale tween is local, so the parent's 2
        // does not enter into the 3.
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(0f, 4f, 0f)) < 1e-4f);
        Assert.Equal(new Vector3(3f), child.Transform.LocalScale);
    }
}
