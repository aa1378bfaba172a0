/*
 * Checks the geometry of partly filled images, both radial sweeps and straight cuts. The radial
 * tests hand FillGeometry a stack buffer of MaxRadialPoints and read back only as many points as
 * it returns; those points form a fan around the first one. The linear test compares the visible
 * rect and its texture rect with worked values. Y grows upwards here, so YMin is the bottom edge.
 */
using System.Numerics;
using Bowline.Desktop.UI;
using Bowline.Engine.UI;

namespace Bowline.Desktop.Tests.UI;

public sealed class FillGeometryTests
{
    [Theory]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.5f, 1, false)]
    [InlineData(0.625f, 2, true)]
    [InlineData(0.125f, 3, false)]
    [InlineData(1f, 0, true)]
    [InlineData(0.875f, 2, false)]
    public void RadialFillCoversItsShareOfTheRectAtEveryEighth(float amount, int origin, bool clockwise)
    {
        var rect = new Rect(10f, 20f, 200f, 100f);
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];

        int n = FillGeometry.Radial(rect, origin, clockwise, amount, pts);

        // Adds up the fan's triangles, all sharing pts[0]. Taking each area as positive makes the
        // winding irrelevant, and a fan that folded back on itself would come out too large.
        float area = 0f;
        for (int i = 1; i + 1 < n; i++)
            area += MathF.Abs(Cross(pts[i] - pts[0], pts[i + 1] - pts[0])) * 0.5f;
        // The rect covers 20000 square units, so a quarter fill must cover 5000, give or take 1.
        Assert.Equal(amount * rect.Width * rect.Height, area, 1f);
        foreach (Vector2 p in pts[..n])
            Assert.True(p.X >= rect.XMin - 1e-3f && p.X <= rect.XMax + 1e-3f && p.Y >= rect.YMin - 1e-3f && p.Y <= rect.YMax + 1e-3f);
    }

    [Theory]
    [InlineData(0, true, 0f, -1f, -1f)]  // from the bottom, clockwise: heads left first
    [InlineData(0, false, 0f, -1f, 1f)]  // counter-clockwise: heads right first
    [InlineData(2, true, 0f, 1f, 1f)]    // from the top, clockwise: heads right first
    [InlineData(1, true, 1f, 0f, 0f)]    // from the right
    public void RadialFillStartsAtItsOriginAndTurnsItsWay(int origin, bool clockwise, float startX, float startY, float turnX)
    {
        var rect = new Rect(-1f, -1f, 2f, 2f);
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];

        int n = FillGeometry.Radial(rect, origin, clockwise, 0.05f, pts);

        // 0.05 of a turn is 18 degrees, which stops short of the corner at 45, so the fan is just
        // the centre, the start point and the end point.
        Assert.Equal(3, n);
        Assert.True(Vector2.Distance(new Vector2(startX, startY), pts[1]) < 1e-5f, $"starts at {pts[1]}");
        // From the bottom or top the end point moves sideways, so X tells the direction. From the
        // right it stays on the right edge, and only Y does: clockwise goes down.
        if (turnX != 0f)
            Assert.Equal(MathF.Sign(turnX), MathF.Sign(pts[2].X));
        else
            Assert.Equal(clockwise ? -1f : 1f, MathF.Sign(pts[2].Y));
    }

    [Fact]
    public void EmptyRadialFillDrawsNothing()
    {
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        Assert.Equal(0, FillGeometry.Radial(new Rect(0f, 0f, 10f, 10f), 0, true, 0f, pts));
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0, 0f, 0f, 30f, 50f)]
    [InlineData(ImageFillMethod.Horizontal, 1, 70f, 0f, 30f, 50f)]
    [InlineData(ImageFillMethod.Vertical, 0, 0f, 0f, 100f, 15f)]
    [InlineData(ImageFillMethod.Vertical, 1, 0f, 35f, 100f, 15f)]
    public void LinearFillKeepsTheOriginSide(ImageFillMethod method, int origin, float x, float y, float w, float h)
    {
        FillGeometry.Linear(new Rect(0f, 0f, 100f, 50f), new Rect(0f, 0f, 1f, 1f), method, origin, 0.3f, out Rect shown, out Rect uv);

        // With origin 1, a horizontal fill of 0.3 keeps the right 30 of 100 units, so it starts at
        // 70.
        AssertClose(new Rect(x, y, w, h), shown);
        // The full texture rect is the unit square, so the same cut is found by dividing by the
        // box size: 70 becomes 0.7.
        AssertClose(new Rect(x / 100f, y / 50f, w / 100f, h / 50f), uv);
    }

    [Fact]
    public void RadialFillEndsAtItsAngleLikeAClockHand()
    {
        // 0.3 from the right, counter-clockwise: 108 degrees, measured on the rect stretched to a square.
        var rect = new Rect(0f, 0f, 400f, 100f);
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];

        int n = FillGeometry.Radial(rect, 1, false, 0.3f, pts);

        Vector2 end = pts[n - 1] - rect.Center;
        // Dividing by the half extents, 200 and 50, undoes the stretch; without it the angle would
        // be that of the wide rect and not 108.
        float degrees = MathF.Atan2(end.Y / 50f, end.X / 200f) * 180f / MathF.PI;
        Assert.Equal(108f, degrees, 2);
        // 108 degrees lies between the top corners at 45 and 135, so the hand ends on the top
        // edge.
        Assert.Equal(rect.YMax, pts[n - 1].Y, 3);
    }

    private static void AssertClose(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
