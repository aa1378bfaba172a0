/*
 * Tests the generated scenery: low-poly models, road curbs, the moving ground and the matching of
 * fog to sky. Model and curb tests read vertices and indices straight from the meshes, checking
 * winding, bounds and distance to the road edge. Curb tests build a real spline road, let
 * `RoadVisuals.Attach` link the curbs to the mesh generator, and then rebuild it. Ground and
 * horizon tests compare the pure position and share functions with known numbers, then check the
 * components that apply them.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Game.Presentation;
using Bowline.Game.Presentation.Scenery;

namespace Bowline.Game.Tests.Presentation.Scenery;

public class SceneryGeometryTests
{
    /// <summary>
    /// Six models in their near and coarse forms, each pair built with the same arguments so that
    /// the two are comparable. The name only labels failures.
    /// </summary>
    public static IEnumerable<object[]> Models() => new[]
    {
        new object[] { "RoundTree", SceneryModels.RoundTree(0) },
        new object[] { "PineTree", SceneryModels.PineTree(1) },
        new object[] { "Bush", SceneryModels.Bush(2, true) },
        new object[] { "Rocks", SceneryModels.Rocks(3) },
        new object[] { "Flowers", SceneryModels.Flowers(4) },
        new object[] { "Grove", SceneryModels.Grove(5) },
        new object[] { "RoundTreeFar", SceneryModels.RoundTree(0, coarse: true) },
        new object[] { "PineTreeFar", SceneryModels.PineTree(1, coarse: true) },
        new object[] { "BushFar", SceneryModels.Bush(2, true, coarse: true) },
        new object[] { "RocksFar", SceneryModels.Rocks(3, coarse: true) },
        new object[] { "FlowersFar", SceneryModels.Flowers(4, coarse: true) },
        new object[] { "GroveFar", SceneryModels.Grove(5, coarse: true) },
    };

    [Fact]
    public void FarModelsKeepTheShapeWithFewerThanHalfTheTriangles()
    {
        (Mesh Near, Mesh Far)[] pairs =
        {
            (SceneryModels.RoundTree(0), SceneryModels.RoundTree(0, coarse: true)),
            (SceneryModels.PineTree(1), SceneryModels.PineTree(1, coarse: true)),
            (SceneryModels.Bush(2, true), SceneryModels.Bush(2, true, coarse: true)),
            (SceneryModels.Grove(5), SceneryModels.Grove(5, coarse: true)),
        };
        foreach ((Mesh near, Mesh far) in pairs)
        {
            // Compares index counts, doubling the far one to avoid an integer division; the
            // message divides by 3 to speak of triangles.
            Assert.True(far.IndexCount * 2 < near.IndexCount, $"{far.Name}: {far.IndexCount / 3} triangles against {near.IndexCount / 3}");
            // Swapped in at a distance, it must not jump: about the same size and place.
            Assert.True(Vector3.Distance(near.LocalBounds.Size, far.LocalBounds.Size) < 0.25f * near.LocalBounds.Size.Length(), $"{far.Name} changes size");
            // Both limits are relative to the near model's bounding diagonal, so small and large
            // models are held to the same proportion.
            Assert.True(Vector3.Distance(near.LocalBounds.Center, far.LocalBounds.Center) < 0.15f * near.LocalBounds.Size.Length(), $"{far.Name} moves");
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void ModelsAreOpaqueFlatShadedAndStandOnTheGrass(string name, Mesh mesh)
    {
        Assert.True(mesh.IndexCount >= 3, name);
        // As many vertices as indices: triangles share no corners, so each can carry its own flat
        // normal.
        Assert.Equal(mesh.VertexCount, mesh.IndexCount);
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            // The cross product follows the winding. A triangle without area has a zero cross
            // product and fails the strict comparison too. The first corner's normal stands for
            // the whole triangle.
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            // The winding agrees with the stored normal, so back-face culling keeps the outside.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[i]]) > 0f, $"{name} triangle {i / 3} is wound inwards");
            Assert.Equal(1f, mesh.Colors[mesh.Indices[i]].A);
        }

        // The foot reaches into the grass, and nothing hangs far below it.
        Assert.InRange(mesh.LocalBounds.Min.Y, SceneryModels.GroundY - SceneryModels.Sink - 0.5f, SceneryModels.GroundY);
    }

    [Fact]
    public void TrianglesFaceAwayFromTheirPartsCentre()
    {
        var b = new LowPolyMeshBuilder();
        b.Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 3f), Color.White, 30f);
        b.Prism(Vector3.Zero, 1f, 0f, 2f, 5, Color.White);
        b.Blob(new Vector3(0f, 5f, 0f), new Vector3(1f), Color.White, 7, 0.2f);
        Mesh mesh = b.ToMesh("parts");
        // The box has 12 triangles, the prism 10 and the blob 20. The ranges below depend on these
        // counts and on the order in which the parts were added.
        Assert.Equal(12 + 10 + 20, b.TriangleCount);
        // A reference point inside each part. The prism's is raised to y 0.7 although it is placed
        // at zero, because a point level with a face gives that face a dot product of 0, which
        // would fail.
        Vector3[] centres = { new(2f, 1f, 0f), new(0f, 0.7f, 0f), new(0f, 5f, 0f) };
        // Running totals of the counts: 0, 12, 12 + 10 = 22, and 42 as the end of the last part.
        int[] firstTriangle = { 0, 12, 22, 42 };
        for (int part = 0; part < 3; part++)
        {
            for (int t = firstTriangle[part]; t < firstTriangle[part + 1]; t++)
            {
                // Reads three vertices in a row without the index list, which works because the
                // builder shares none between triangles.
                Vector3 a = mesh.Vertices[t * 3], p = mesh.Vertices[t * 3 + 1], c = mesh.Vertices[t * 3 + 2];
                Vector3 n = Vector3.Cross(p - a, c - a);
                // The normal must point the same way as the line from the part's centre to the
                // middle of the triangle.
                Assert.True(Vector3.Dot(n, (a + p + c) / 3f - centres[part]) > 0f, $"part {part} triangle {t}");
            }
        }
    }

    [Fact]
    public void CurbsFollowEveryBendOfTheRoadEdge()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var road = new GameObject("Road", world);
        SplineComputer spline = road.AddComponent<SplineComputer>();
        // A road 8 wide that runs straight, shifts 12 sideways and runs straight again, so it has
        // both bends and stretches where rows can be left out.
        spline.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero, 8f), new SplinePoint(new Vector3(0f, 0f, 30f), 8f),
            new SplinePoint(new Vector3(12f, 0f, 55f), 8f), new SplinePoint(new Vector3(12f, 0f, 90f), 8f),
        }, SplineSpace.Local);
        SplineMeshGenerator generator = road.AddComponent<SplineMeshGenerator>();
        RoadVisuals.Attach(road, generator, RoadStyle.Normal);
        // Comes after `Attach`, so that the curbs are built from this rebuild.
        generator.RebuildImmediate();
        Mesh surface = generator.Mesh, curbs = road.GetComponentInChildren<RoadCurbs>()!.Mesh;
        // A surface row has two vertices, one for each edge. A curb row has twelve, six for each
        // side.
        int rows = surface.VertexCount / 2, kept = curbs.VertexCount / 12;
        // Fewer rows than the surface shows that straight stretches were thinned out; at least
        // three shows that something between the ends was kept.
        Assert.InRange(kept, 3, rows - 1);

        // Each surface edge vertex lies on the curb's foot line (its first vertex each row, per side).
        for (int side = 0; side < 2; side++)
        {
            for (int r = 0; r < rows; r++)
            {
                Vector3 edge = surface.Vertices[r * 2 + side];
                float best = float.MaxValue;
                for (int k = 0; k + 1 < kept; k++)
                {
                    // The first of a side's six vertices in rows k and k + 1: for side 1 and k 2
                    // these are 2 * 12 + 6 = 30 and 42.
                    Vector3 p = curbs.Vertices[k * 12 + side * 6], q = curbs.Vertices[(k + 1) * 12 + side * 6];
                    Vector3 pq = q - p;
                    // Projects the edge point onto the segment; clamping to 0 and 1 keeps the
                    // nearest point between its two ends. Measuring to segments and not to
                    // vertices matters, since the surface has rows that the curb lacks.
                    float t = Math.Clamp(Vector3.Dot(edge - p, pq) / pq.LengthSquared(), 0f, 1f);
                    best = MathF.Min(best, Vector3.Distance(edge, p + pq * t));
                }

                // Leaving out rows may move the curb by up to `StraightTolerance`; the small extra
                // absorbs float rounding.
                Assert.True(best <= RoadCurbs.StraightTolerance + 1e-4f, $"side {side} row {r}: the curb is {best:F3} away from the road edge");
            }
        }
    }

    [Fact]
    public void CurbsLineBothEdgesOutsideTheRoadAndFollowItsRebuilds()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var road = new GameObject("Road", world);
        SplineComputer spline = road.AddComponent<SplineComputer>();
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero, 8f), new SplinePoint(new Vector3(0f, 0f, 20f), 8f) }, SplineSpace.Local);
        SplineMeshGenerator generator = road.AddComponent<SplineMeshGenerator>();
        MeshRenderer surface = RoadVisuals.Attach(road, generator, RoadStyle.Normal);
        generator.RebuildImmediate();

        // The renderer shows the generator's own mesh object, so a rebuild appears without
        // assigning it again.
        Assert.Same(generator.Mesh, surface.Mesh);
        Assert.Same(SceneryAssets.Of(world).Road, surface.Material);
        RoadCurbs curbs = road.GetComponentInChildren<RoadCurbs>()!;
        Mesh mesh = curbs.Mesh;
        int rows = generator.Mesh.VertexCount / 2;
        // One row per unit of length, 20 in all, plus the closing one.
        Assert.Equal(21, rows);
        // A straight road needs no rows between its ends but those that keep each stretch short.
        Assert.Equal(3 * 12, mesh.VertexCount);
        // Three rows bound two stretches of 36 indices each, which is six triangles per side.
        Assert.Equal(2 * 36, mesh.IndexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 v = mesh.Vertices[i];
            // Half of the road width is 4, so the curb starts at the edge and extends outwards by
            // its own width. The absolute value covers both sides.
            Assert.InRange(MathF.Abs(v.X), 4f - 1e-3f, 4f + curbs.width + 1e-3f);
            Assert.InRange(v.Y, -curbs.depth - 1e-3f, curbs.height + 1e-3f);
        }

        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[i]]) > 0f, $"curb triangle {i / 3} is wound inwards");
        }

        // A wider road moves its curbs out with it.
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero, 12f), new SplinePoint(new Vector3(0f, 0f, 20f), 12f) }, SplineSpace.Local);
        // Only the spline is rebuilt here, so the change has to travel through the generator to
        // the curbs. `mesh` was fetched before the change, so the curbs must also refill the same
        // mesh object. Half of the new width of 12 gives the expected 6.
        spline.RebuildImmediate();
        float minX = float.MaxValue;
        for (int i = 0; i < mesh.VertexCount; i++)
            minX = MathF.Min(minX, MathF.Abs(mesh.Vertices[i].X));
        Assert.Equal(6f, minX, 3);
    }

    [Fact]
    public void PreEndingRoadsGetTheirOwnPaving()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var road = new GameObject("Road", world);
        road.AddComponent<SplineComputer>().SetPoints(new[] { new SplinePoint(Vector3.Zero, 8f), new SplinePoint(new Vector3(0f, 0f, 10f), 8f) }, SplineSpace.Local);
        MeshRenderer surface = RoadVisuals.Attach(road, road.AddComponent<SplineMeshGenerator>(), RoadStyle.PreEnding);
        SceneryAssets assets = SceneryAssets.Of(world);
        Assert.Same(assets.PreEndingRoad, surface.Material);
        // The textures are compared as well, since two materials could differ and still show the
        // same paving.
        Assert.NotSame(assets.Road.Texture, assets.PreEndingRoad.Texture);
        Assert.Same(assets.PreEndingCurb, road.GetComponentInChildren<RoadCurbs>()!.GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(6.9f, -6.9f, 0f, 0f)]
    [InlineData(7.1f, 20.9f, 14f, 14f)]
    [InlineData(-30f, 1000f, -28f, 994f)]
    public void GroundMovesUnderTheCameraInWholeTextureRepeats(float x, float z, float expectedX, float expectedZ)
    {
        // The position snaps to the nearest multiple of 14, so the texture does not appear to
        // slide: 6.9 goes to 0, 7.1 to 14, and 1000 / 14 = 71.4 to 71 * 14 = 994. The height comes
        // from the second argument, so the 5 is ignored.
        Vector3 p = GroundPlane.SnappedPosition(new Vector3(x, 5f, z), -GroundPlane.Depth);
        Assert.Equal(new Vector3(expectedX, -GroundPlane.Depth, expectedZ), p);
    }

    [Fact]
    public void GroundMovesUnderItsTargetWhenTheTargetStraysFromItsCentre()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        var camera = new GameObject("Camera", world);
        GroundPlane ground = GroundPlane.Create(world, camera.Transform);
        // The extra 1 in z is less than half a period, so it is lost in the snapping and the
        // centre falls on exactly ten periods.
        camera.Transform.Position = new Vector3(3f * GroundPlane.TexturePeriod, 4f, 10f * GroundPlane.TexturePeriod + 1f);
        world.Step(1f / 60f);
        var centre = new Vector3(3f * GroundPlane.TexturePeriod, -GroundPlane.Depth, 10f * GroundPlane.TexturePeriod);
        Assert.Equal(centre, ground.Transform.Position);

        // Within reach of the centre the square stays put; past it, it moves under the target again.
        camera.Transform.Position += new Vector3(0f, 0f, GroundPlane.RecentreDistance * 0.9f);
        world.Step(1f / 60f);
        Assert.Equal(centre, ground.Transform.Position);
        // Together with the move before, the target is now about 1.1 times `RecentreDistance` from
        // the centre, past the limit.
        camera.Transform.Position += new Vector3(0f, 0f, GroundPlane.RecentreDistance * 0.2f);
        world.Step(1f / 60f);
        Assert.Equal(GroundPlane.SnappedPosition(camera.Transform.Position, -GroundPlane.Depth), ground.Transform.Position);
        // In the worst case the target stands `RecentreDistance` off the centre, and the rest of
        // the half size must still exceed the far clip distance. Check this when changing any of
        // the three values.
        Assert.True(GroundPlane.Size * 0.5f - GroundPlane.RecentreDistance > SceneryComposition.FarClip, "the square's edge can come into view");
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(15f, 0.268f)]
    [InlineData(30f, 0f)]
    [InlineData(-10f, 0.653f)]
    public void HorizonShareFollowsTheCameraPitch(float pitchDownDegrees, float expected)
    {
        Vector3 forward = Vector3.Transform(Vec.Forward, Quat.AngleAxis(pitchDownDegrees, Vec.Right));
        // The share is measured from the top of the screen as 0.5 - tan(pitch) / (2 * tan(30)), 30
        // being half of the field of view. At 15 degrees down that is 0.5 - 0.268 / 1.155 = 0.268.
        // At 30 the horizon reaches the top edge, and looking up by 10 lowers it to 0.653.
        Assert.Equal(expected, SkyHorizonMatcher.HorizonShare(forward, 60f), 2);
    }

    [Fact]
    public void FogTakesTheSkyColourAtTheHorizonLine()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        var go = new GameObject("Camera", world);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        SkyHorizonMatcher matcher = go.AddComponent<SkyHorizonMatcher>();
        go.Transform.Rotation = Quat.AngleAxis(10f, Vec.Right);
        // Called directly, so the colours are set without stepping the world.
        matcher.Apply(camera);

        float share = SkyHorizonMatcher.HorizonShare(go.Transform.Forward, 60f);
        // Recomputes the sky gradient at the horizon's height from the colours the matcher has
        // just set. At 10 degrees down the share is about 0.35, nearer to the top colour.
        Color atHorizon = Color.Lerp(camera.SkyTopColor, camera.SkyBottomColor, share);
        Assert.Equal(atHorizon, camera.FogColor);
        Assert.Equal(GameColors.SkyTop, camera.SkyTopColor);
        // As close to the palette's horizon colour as a top-to-bottom gradient allows, never darker than the top.
        Assert.True(camera.FogColor.G >= GameColors.SkyTop.G && camera.FogColor.G <= GameColors.SkyHorizon.G + 1e-4f);

        // Looking straight down the sky is off screen: the colours stay as they were.
        Color before = camera.FogColor;
        // At 80 degrees the share formula gives about -4.4, far above the top edge, so there is no
        // horizon on screen to match.
        go.Transform.Rotation = Quat.AngleAxis(80f, Vec.Right);
        matcher.Apply(camera);
        Assert.Equal(before, camera.FogColor);
    }
}
