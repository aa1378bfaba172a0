/*
 * Builds what the spline tests have in common: a world, an object with a spline component, point
 * lists and a vector comparison. A test creates the world first, passes it to Spline together with
 * local points, and disposes it itself.
 */
using System.Numerics;
using Bowline.Engine.Logging;
using Bowline.Engine.Splines;

namespace Bowline.Engine.Tests.Splines;

/// <summary>Small worlds with one spline object.</summary>
internal static class SplineFixture
{
    public static World NewWorld()
    {
        var world = new World(1, new Logger(null));
        // Exceptions thrown in callbacks reach the test and fail it, instead of being dealt with
        // by the world.
        world.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
        return world;
    }

    public static SplineComputer Spline(World world, params Vector3[] points) => Spline(world, 1f, points);

    public static SplineComputer Spline(World world, float size, params Vector3[] points)
    {
        var go = new GameObject("Spline", world);
        var spline = go.AddComponent<SplineComputer>();
        var data = new SplinePoint[points.Length];
        for (int i = 0; i < points.Length; i++)
            data[i] = new SplinePoint(points[i], size);
        spline.SetPoints(data, SplineSpace.Local);
        return spline;
    }

    /// <summary>An open spline through <paramref name="count"/> + 1 points around a full circle in the ground plane.</summary>
    public static Vector3[] Circle(float radius, int count)
    {
        // The extra point repeats the first one at 360 degrees, up to rounding, so the open spline
        // covers the full turn.
        var points = new Vector3[count + 1];
        for (int i = 0; i <= count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            points[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }

        return points;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Compares the distance between the points, not each component, and names both vectors on
        // failure.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
