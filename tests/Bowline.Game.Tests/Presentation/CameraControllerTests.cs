/*
 * Tests how the game camera picks its aim point, blends towards its tunables, places itself and
 * sets clip planes and fog. `Camera` builds a controller with known clip values, a target and a
 * pivot, all in the fixture's world. Tests then change tunables and either call
 * `ForceUpdateInstantly` to see the settled pose or step the world to see the blend. Expected
 * numbers lean on the default tunables, which the reset test pins.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class CameraControllerTests
{
    /// <summary>
    /// Clip and fog values are written before `Initialize`, because the far clip test expects
    /// exactly these four back as the initial ones. Target and pivot both start at the origin.
    /// </summary>
    private static CameraController Camera(World world, out Transform target, out Transform pivot)
    {
        CameraController cam = CameraController.CreateGameCamera(world);
        Camera c = cam.GameCamera!;
        c.NearClip = 0.5f;
        c.FarClip = 800f;
        c.FogStart = 100f;
        c.FogEnd = 400f;
        cam.Initialize();
        target = new GameObject("Target", world).Transform;
        pivot = new GameObject("Pivot", world).Transform;
        cam.TargetTransform = target;
        cam.PivotTransform = pivot;
        return cam;
    }

    [Theory]
    [InlineData(80, 1.6f)]
    [InlineData(100, 2f)]
    [InlineData(150, 2f)]
    [InlineData(0, 0f)]
    [InlineData(-20, 0f)]
    public void AimPointLiesBetweenPivotAndTargetClampedToThem(int factor, float expectedX)
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out Transform target, out _);
        target.Position = new Vector3(2f, 0f, 0f);
        // The factor is a percentage of the way from the pivot at x 0 to the target at x 2: 80
        // gives 1.6, while 150 stops at the target and -20 at the pivot.
        cam.positionClampFactor = factor;
        cam.ForceUpdateInstantly();
        Assert.Equal(expectedX, cam.CurrentTargetPosition.X, 4);
        Assert.Equal(cam.height, cam.CurrentTargetPosition.Y, 4);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void PositionalValuesJumpToTheirTargetsWhenTheBlendFactorReachesOne(float dt)
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out Transform target, out _);
        // Without a pivot the aim point goes all the way to the target, hence the z of 10 below.
        cam.PivotTransform = null;
        cam.SetModeValues(12f, 1f, 22f, 0f, 3f);
        target.Position = new Vector3(0f, 0f, 10f);
        // The positional blend is ten times the frame time, capped at 1. A frame of 0.1 s just
        // reaches it, and 0.25 s shows that a longer frame does not overshoot.
        f.Step(dt);
        Assert.Equal(12f, cam.CurrentDistance);
        Assert.Equal(1f, cam.CurrentHeight);
        Assert.Equal(3f, cam.CurrentFinalOffset.Z);
        Assert.Equal(10f, cam.CurrentTargetPosition.Z, 4);
        // Rotation smooths at its own, slower rate.
        Assert.Equal(20f + 2f * dt, cam.CurrentTiltAngle, 3);
    }

    [Fact]
    public void ShorterFramesBlendPartWay()
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out _, out _);
        cam.SetModeValues(12f, 2f, 20f, 0f, 0f);
        f.Step(0.05f);
        // Half of the way from the default distance 7 to 12, since 0.05 s blends by 0.5.
        Assert.Equal(9.5f, cam.CurrentDistance, 4);
    }

    [Fact]
    public void CameraSitsBehindAndAboveAndLooksAtTheAimPoint()
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out Transform target, out _);
        cam.SetModeValues(10f, 1f, 30f, 0f, 0f);
        cam.ForceUpdateInstantly();
        Vector3 aim = new(0f, 1f, 0f);
        Vector3 p = cam.Transform.Position;
        // Distance 10 at a tilt of 30 degrees puts the camera 8.66 behind the aim point and 5
        // above it, so at y 6 with the aim height of 1.
        Assert.Equal(-10f * MathF.Cos(MathF.PI / 6f), p.Z, 3);
        Assert.Equal(1f + 10f * MathF.Sin(MathF.PI / 6f), p.Y, 3);
        // The dot product of two unit vectors is the cosine of their angle; this allows under one
        // degree of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - p), cam.Transform.Forward) > 0.9999f);
        // The flat forward keeps unit length and no vertical part despite the tilt.
        Assert.Equal(new Vector3(0f, 0f, 1f), cam.FlatForwardVector);
    }

    [Fact]
    public void OffsetShiftsTheViewWithoutReaiming()
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out _, out _);
        cam.ForceUpdateInstantly();
        Vector3 before = cam.Transform.Position;
        Quaternion rotation = cam.Transform.Rotation;
        cam.finalOffset = new Vector3(1f, 0.5f, 2f);
        cam.ForceUpdateInstantly();
        Vector3 moved = cam.Transform.Position - before;
        // x moves to the camera's left, y up, z forward.
        Assert.Equal(new Vector3(-1f, 0.5f, 2f), moved);
        Assert.Equal(rotation, cam.Transform.Rotation);
    }

    [Fact]
    public void FarClipStageSetsTheFogToCloseAtItAndRunnerRestoresTheInitialValues()
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out _, out _);
        Camera c = cam.GameCamera!;
        // A null near plane gives the initial 0.5. The `true` ties the fog to the far plane,
        // starting at 300 and closing 0.01 later.
        cam.SetNearFarClipPlaneDistance(null, 300f, true);
        Assert.Equal(0.5f, c.NearClip);
        Assert.Equal(300f, c.FarClip);
        Assert.Equal(300f, c.FogStart);
        Assert.Equal(300.01f, c.FogEnd, 3);

        cam.SetNearFarClipPlaneDistance(null, null, true);
        Assert.Equal((0.5f, 800f, 100f, 400f), (c.NearClip, c.FarClip, c.FogStart, c.FogEnd));

        // With `false` the fog keeps its range of 100 to 400 even though the far plane is nearer.
        cam.SetNearFarClipPlaneDistance(1f, 250f, false);
        Assert.Equal((1f, 250f, 100f, 400f), (c.NearClip, c.FarClip, c.FogStart, c.FogEnd));
    }

    [Fact]
    public void WithoutATargetTheCameraStaysAndResetRestoresTheTunables()
    {
        using var f = new PresentationFixture();
        CameraController cam = Camera(f.World, out Transform target, out _);
        cam.Transform.Position = new Vector3(5f, 5f, 5f);
        cam.TargetTransform = null;
        f.Step(0.1f);
        Assert.Equal(new Vector3(5f, 5f, 5f), cam.Transform.Position);

        cam.SetModeValues(1f, 2f, 3f, 4f, 5f);
        // Starts a shake and advances it by hand, so that the reset has one to clear.
        cam.ShakeCamera();
        cam.UpdateShake();
        cam.ResetParameters();
        Assert.Equal((7f, 2f, 20f, 0f), (cam.distance, cam.height, cam.tiltAngle, cam.panAngle));
        Assert.Equal(Vector3.Zero, cam.finalOffset);
        Assert.Equal(Vector3.Zero, cam.ShakeVector);
    }
}
