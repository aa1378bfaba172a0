using System.Numerics;
using Bowline.Desktop.Rendering;

namespace Bowline.Desktop.Tests.Rendering;

public sealed class SkyPolygonTests
{
    private const float Far = 420f;

    /// <summary>A 60 degree, 16:9 camera at <paramref name="height"/> looking along z, pitched down by <paramref name="pitchDown"/> degrees.</summary>
    private static ViewInfo View(float height, float pitchDown)
    {
        float a = pitchDown * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
        var up = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        float tanY = MathF.Tan(30f * MathF.PI / 180f);
        return new ViewInfo
        {
            GamePosition = new Vector3(0f, height, 0f),
            GameForward = forward,
            GameUp = up,
            GameRight = Vector3.Cross(up, forward),
            Near = 0.3f,
            Far = Far,
            TanHalfFovY = tanY,
            TanHalfFovX = tanY * 16f / 9f,
            PixelsPerUnitAtDepthOne = 360f / tanY,
        };
    }

    private static Matrix4x4 Ground(float size, float y = -0.3f) =>
        Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(0f, y, 0f);

    private static (Vector3[] Points, float[] Gradient, int Count) Build(ViewInfo view, bool hasGround, Matrix4x4 ground)
    {
        var points = new Vector3[SkyPolygon.MaxVertices];
        var gradient = new float[SkyPolygon.MaxVertices];
        int n = SkyPolygon.Build(view, hasGround, ground, points, gradient);
        return (points, gradient, n);
    }

    [Theory]
    [InlineData(false, 1400f, 4f, 15f)]   // no ground: the whole quad
    [InlineData(true, 100f, 4f, 15f)]     // a lawn too small to reach under the sky it would hide
    [InlineData(true, 1400f, -2f, 15f)]   // camera under the lawn: its back is not drawn
    [InlineData(true, 1400f, 4f, -89f)]   // looking straight up: the lawn hides nothing
    public void TheWholeQuadIsDrawnWhenTheGroundCannotHideAnyOfIt(bool hasGround, float size, float height, float pitchDown)
    {
        ViewInfo view = View(height, pitchDown);
        var (points, gradient, n) = Build(view, hasGround, Ground(size));
        var quad = new Vector3[4];
        var quadT = new float[4];
        SkyPolygon.Quad(view, quad, quadT);

        Assert.Equal(4, n);
        Assert.Equal(quad, points[..4]);
        Assert.Equal(quadT, gradient[..4]);
    }

    [Fact]
    public void AViewOverTheLawnKeepsOnlyTheSkyAboveWhereTheLawnPassesBehindIt()
    {
        ViewInfo view = View(4f, 15f);
        var (points, gradient, n) = Build(view, true, Ground(1400f));
        var quad = new Vector3[4];
        var quadT = new float[4];
        SkyPolygon.Quad(view, quad, quadT);

        Assert.Equal(4, n);
        // The top edge stays; the bottom corners move up to just under the lawn's level.
        Assert.Equal(quad[0], points[0]);
        Assert.Equal(quad[1], points[1]);
        float margin = SkyPolygon.MarginPixels * Far * 0.98f / view.PixelsPerUnitAtDepthOne;
        for (int i = 2; i < 4; i++)
        {
            Assert.Equal(-0.3f - margin, points[i].Y, 0.01f);
            // The gradient at a cut corner is the uncut gradient's value at that height.
            float expected = (points[i].Y - quad[3].Y) / (quad[0].Y - quad[3].Y);
            Assert.Equal(expected, gradient[i], 0.0001f);
            Assert.InRange(gradient[i], 0.01f, 0.99f);
        }
    }

    [Fact]
    public void LookingDownOnTheLawnLeavesNoSkyAndARolledViewCutsACorner()
    {
        Assert.Equal(0, Build(View(4f, 80f), true, Ground(1400f)).Count);

        // Rolled about the view direction, the lawn's far edge crosses the quad slantwise.
        ViewInfo rolled = View(4f, -15f);
        Quaternion roll = Quaternion.CreateFromAxisAngle(rolled.GameForward, 0.5f);
        rolled.GameUp = Vector3.Transform(rolled.GameUp, roll);
        rolled.GameRight = Vector3.Transform(rolled.GameRight, roll);
        var (points, _, n) = Build(rolled, true, Ground(1400f));
        Assert.Equal(5, n);
        float margin = SkyPolygon.MarginPixels * Far * 0.98f / rolled.PixelsPerUnitAtDepthOne;
        Assert.All(points[..n], p => Assert.True(p.Y >= -0.3f - margin - 0.01f, $"{p} lies under the lawn's cut"));
        Assert.Equal(2, points[..n].Count(p => MathF.Abs(p.Y - (-0.3f - margin)) < 0.01f));
    }
}
