/*
 * Checks the strip mesh generated along a spline: how many rows it has, where the vertices lie,
 * texture coordinates, winding, and when it is rebuilt. Vertices come in pairs, left then right,
 * one pair per row from start to end, so row r is at indices 2r and 2r + 1; the tests depend on
 * that layout. Sizes are given in world units while the vertices are stored in local space, which
 * is why a scaled object needs separate checks. The generator finds its spline on its own
 * GameObject and follows that spline's rebuilds.
 */
using System.Numerics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using static Bowline.Engine.Tests.Splines.SplineFixture;

namespace Bowline.Engine.Tests.Splines;

public class SplineMeshGeneratorTests
{
    private static SplineMeshGenerator Road(World world, float length, float width, Action<SplineMeshGenerator>? setUp = null)
    {
        // Spline, generator and settings are put together inside one Construct call. The tests
        // read the mesh right after it, so what setUp assigns has to be in effect by then.
        return world.Construct(w =>
        {
            SplineComputer spline = Spline(w, width, Vector3.Zero, new Vector3(0, 0, length));
            var generator = spline.GameObject.AddComponent<SplineMeshGenerator>();
            setUp?.Invoke(generator);
            return generator;
        });
    }

    [Theory]
    [InlineData(10f, 1f, 11)]
    [InlineData(10f, 2f, 21)]
    [InlineData(10f, 0.01f, 2)]
    [InlineData(0.3f, 1f, 2)]
    public void RowsAreSpacedByResolutionWithAtLeastTwo(float length, float resolution, int rows)
    {
        using World world = NewWorld();
        SplineMeshGenerator generator = Road(world, length, 3f, g => g.Resolution = resolution);

        Mesh mesh = generator.Mesh;
        // The row count is length times resolution plus one, but at least two: 10 at resolution 1
        // gives 11, while 0.3 still gives 2. Each gap between rows is two triangles, so 11 rows
        // make 22 vertices and 60 indices.
        Assert.Equal(rows * 2, mesh.VertexCount);
        Assert.Equal((rows - 1) * 6, mesh.IndexCount);
        // A width of 3 puts the edges at -1.5 and 1.5. The first vertex is the left one at the
        // start and the last is the right one at the end.
        Near(new Vector3(-1.5f, 0, 0), mesh.Vertices[0]);
        Near(new Vector3(1.5f, 0, length), mesh.Vertices[rows * 2 - 1]);
    }

    [Fact]
    public void StripIsSizeWideInTheWorldAndBuiltInLocalSpace()
    {
        using World world = NewWorld();
        SplineMeshGenerator generator = Road(world, 10f, 4f, g => g.Offset = 0.5f);
        Transform t = generator.Transform;
        t.Position = new Vector3(50, 0, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        // Moving and scaling alone do not rebuild the mesh, so the new scale has to be applied by
        // hand before the vertices are read.
        generator.RebuildImmediate();

        Mesh mesh = generator.Mesh;
        // Scaled by 2, the spline is 20 units long in the world and gets 21 rows, one per world
        // unit.
        Assert.Equal(21 * 2, mesh.VertexCount);
        for (int r = 0; r < 21; r++)
        {
            // Back in world space the strip must be 4 wide and 0.5 up in spite of the scale.
            // Stored locally that is half as much: edges at -1 and 1, height 0.25.
            Vector3 left = t.TransformPoint(mesh.Vertices[2 * r]);
            Vector3 right = t.TransformPoint(mesh.Vertices[2 * r + 1]);
            Assert.Equal(4f, Vector3.Distance(left, right), 3);
            Assert.Equal(0.5f, (left.Y + right.Y) * 0.5f, 3);
            Assert.Equal(r, left.Z, 3);
            Assert.Equal(50f, (left.X + right.X) * 0.5f, 3);
        }

        // Local: the renderer's transform does the scaling.
        Near(new Vector3(-1f, 0.25f, 0f), mesh.Vertices[0]);
    }

    [Fact]
    public void UvChannelsRunAcrossAndAlongWithScaleAndOffset()
    {
        using World world = NewWorld();
        SplineMeshGenerator generator = Road(world, 10f, 2f, g =>
        {
            g.Uv0Scale = new Vector2(0.5f, 0.25f);
            g.Uv0Offset = new Vector2(0f, 1f);
            g.Uv1Mode = SplineUvMode.Clip;
            g.Uv1Scale = new Vector2(1f, 3.75f);
            g.Uv1Offset = new Vector2(0.1f, -0.125f);
        });

        Mesh mesh = generator.Mesh;
        int last = mesh.VertexCount - 1;
        Assert.Equal(new Vector2(0f, 1f), mesh.Uv0[0]);
        Assert.Equal(0.5f, mesh.Uv0[last].X, 5);
        // This channel's V is the distance along the road times the scale plus the offset: 10 *
        // 0.25 + 1 = 3.5. Vertex 10 is the left one of row 5, at distance 5, which gives 2.25.
        Assert.Equal(10f * 0.25f + 1f, mesh.Uv0[last].Y, 4);
        Assert.Equal(5f * 0.25f + 1f, mesh.Uv0[10].Y, 4);
        Assert.Equal(new Vector2(0.1f, -0.125f), mesh.Uv1[0]);
        Assert.Equal(1.1f, mesh.Uv1[last].X, 5);
        // In Clip mode V runs from 0 to 1 over the whole length whatever the distance, so the end
        // is 1 * 3.75 - 0.125 = 3.625.
        Assert.Equal(3.75f - 0.125f, mesh.Uv1[last].Y, 4);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 4)]
    public void TrianglesFaceTheirNormalsAndTheTopFacesUp(float thickness, int surfaces)
    {
        using World world = NewWorld();
        var generator = world.Construct(w =>
        {
            // The path bends sideways and climbs, so winding is tested on triangles that are
            // neither flat nor aligned with an axis.
            SplineComputer spline = Spline(w, 2f, Vector3.Zero, new Vector3(3, 0, 5), new Vector3(0, 1, 10));
            var g = spline.GameObject.AddComponent<SplineMeshGenerator>();
            g.Thickness = thickness;
            return g;
        });

        Mesh mesh = generator.Mesh;
        // The surfaces have equal numbers of vertices, so dividing gives those of one surface, two
        // per row.
        int rowsTimesTwo = mesh.VertexCount / surfaces;
        Assert.Equal((rowsTimesTwo / 2 - 1) * 6 * surfaces, mesh.IndexCount);
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]];
            Vector3 b = mesh.Vertices[mesh.Indices[i + 1]];
            Vector3 c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product of two edges points to the side the index order makes the front. A
            // positive dot product means it agrees with the stored normal; a triangle of no area
            // would give zero and fail too.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"triangle {i / 3} is wound against its normal");
        }

        // The top surface comes first and faces up: clockwise seen from +Y.
        for (int i = 0; i < rowsTimesTwo; i++)
            Assert.True(mesh.Normals[i].Y > 0.9f);
        // With thickness, the second block of vertices is the underside.
        if (surfaces == 4)
            Assert.True(mesh.Normals[rowsTimesTwo].Y < -0.9f);
    }

    [Fact]
    public void MeshFollowsSplineRebuildsAndReusesItsArrays()
    {
        using World world = NewWorld();
        SplineMeshGenerator generator = Road(world, 10f, 2f);
        SplineComputer spline = generator.GetComponent<SplineComputer>()!;
        Mesh mesh = generator.Mesh;
        int version = mesh.Version;
        // Keeps the array itself, so that reuse can be checked by reference further down.
        Vector3[] vertices = mesh.Vertices;

        spline.SetPoint(1, new SplinePoint(new Vector3(0, 0, 5), 2f), SplineSpace.Local);
        world.Step(1f / 60f);

        Assert.True(mesh.Version > version);
        // Shortened to 5 units, the road needs 6 rows. These 12 vertices fit in the array made for
        // 22, so it is kept and its tail is stale: read up to VertexCount, not to the array's
        // length.
        Assert.Equal(6 * 2, mesh.VertexCount);
        Assert.Same(vertices, mesh.Vertices);
        Near(new Vector3(1, 0, 5), mesh.Vertices[mesh.VertexCount - 1]);

        // Moving the object leaves the local mesh alone.
        version = mesh.Version;
        generator.Transform.Position = new Vector3(9, 9, 9);
        world.Step(1f / 60f);
        Assert.Equal(version, mesh.Version);

        generator.RebuildImmediate();
        // An explicit rebuild raises the version by exactly one, even when the result is the same.
        Assert.Equal(version + 1, mesh.Version);
    }

    [Fact]
    public void GeneratorWithoutASplineWarnsAndBuildsNothing()
    {
        using World world = NewWorld();
        var go = new GameObject("Lonely", world);

        var generator = go.AddComponent<SplineMeshGenerator>();
        generator.RebuildImmediate();

        Assert.Equal(0, generator.Mesh.VertexCount);
        // Adding the component and rebuilding it together give a single warning, so a missing
        // spline does not flood the log.
        Assert.Equal(1, world.Logger.WarningCount);
    }
}
