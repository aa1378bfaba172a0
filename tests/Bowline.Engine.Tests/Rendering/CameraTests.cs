/*
 * Checks the camera's projection to the screen, the ray back from it, the choice of the main
 * camera and the fog. Cameras are placed by position and look-at point, and screen sizes are
 * passed in as plain numbers, so no window is involved. Expected values come from simple geometry.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, since the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera NewCamera(World world, Vector3 position, Vector3 lookAt)
    {
        Camera cam = new GameObject("Camera", world).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f)]
    [InlineData(5f, 2f, -3f, 1f, 0f, 20f)]
    [InlineData(0f, 8f, -6f, 0f, 0f, 4f)]
    public void PointStraightAheadLandsInTheScreenCentre(float px, float py, float pz, float tx, float ty, float tz)
    {
        using World world = RenderFixture.NewWorld();
        var target = new Vector3(tx, ty, tz);
        Camera cam = NewCamera(world, new Vector3(px, py, pz), target);

        Vector3 s = cam.WorldToScreenPoint(target, 1280f, 720f);

        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        // On the view axis, depth and straight-line distance are the same, for example 10 in the
        // first row.
        Assert.Equal(Vector3.Distance(new Vector3(px, py, pz), target), s.Z, 3);
    }

    [Fact]
    public void RightAndUpOfTheCameraAreRightAndUpOnScreen()
    {
        using World world = RenderFixture.NewWorld();
        Camera cam = NewCamera(world, Vector3.Zero, new Vector3(0f, 0f, 1f));
        // With 90 degrees on a square screen, the view at depth 10 reaches 10 to each side. So x =
        // 10 lands on the right edge at 1000, and y = 5 at 500 + 250 = 750, which also shows that
        // screen Y grows upwards.
        cam.FieldOfView = 90f;

        Vector3 right = cam.WorldToScreenPoint(new Vector3(10f, 0f, 10f), 1000f, 1000f);
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0f, 5f, 10f), 1000f, 1000f);
        Vector3 behind = cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f), 1000f, 1000f);

        Assert.Equal(1000f, right.X, 2);
        Assert.Equal(750f, up.Y, 2);
        // The negative Z is how a caller can tell a point behind the camera from one in front.
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void ScreenPointToRayPassesThroughTheProjectedPoint()
    {
        using World world = RenderFixture.NewWorld();
        Camera cam = NewCamera(world, new Vector3(2f, 6f, -8f), new Vector3(0f, 0f, 10f));
        var point = new Vector3(3f, 1f, 12f);

        Vector3 s = cam.WorldToScreenPoint(point, 1280f, 720f);
        Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 1280f, 720f);

        Vector3 toPoint = Vector3.Normalize(point - cam.Transform.Position);
        // For unit vectors this dot product allows an angle of about 0.3 degrees.
        Assert.True(Vector3.Dot(ray.Direction, toPoint) > 0.99999f);
        Ray centre = cam.ScreenPointToRay(new Vector2(640f, 360f), 1280f, 720f);
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.99999f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraAndFogIsLinear()
    {
        using World world = RenderFixture.NewWorld();
        Camera first = NewCamera(world, Vector3.Zero, Vec.Forward);
        Camera second = NewCamera(world, Vector3.Zero, Vec.Forward);
        using (world.MakeCurrent())
        {
            Assert.Same(first, Camera.Main);
            // A disabled camera is passed over, so the second takes its place.
            first.Enabled = false;
            Assert.Same(second, Camera.Main);
        }

        second.FogEnabled = true;
        second.FogStart = 10f;
        second.FogEnd = 30f;
        Assert.Equal(0f, second.FogFactor(5f));
        // (20 - 10) / (30 - 10) = 0.5; 5 lies before the start and stays at 0, 50 lies past the
        // end and stays at 1.
        Assert.Equal(0.5f, second.FogFactor(20f), 4);
        Assert.Equal(1f, second.FogFactor(50f));
    }
}
