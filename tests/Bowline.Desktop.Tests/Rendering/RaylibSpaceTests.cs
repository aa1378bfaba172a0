/*
 * Checks the conversion between the game's coordinates and Raylib's, which differ by a mirrored x
 * axis, and the primitive meshes built for drawing. The conversion tests compare two routes to one
 * result: transform in game space and then mirror, or mirror the inputs and transform them with
 * the mirrored matrix or rotation. Both routes must agree, or objects would be drawn away from
 * where the game has them. The mesh test runs every detail level of a shape through CheckShape and
 * then compares their triangle counts.
 */
using System.Numerics;
using Bowline.Desktop.Rendering;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Desktop.Tests.Rendering;

public sealed class RaylibSpaceTests
{
    [Theory]
    [InlineData(30f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(0f, 70f, 0f, -2f, 0.5f, 4f)]
    [InlineData(10f, -45f, 120f, 0.3f, -1f, 2f)]
    public void MirroredTransformMovesPointsToTheirMirroredPlaces(float pitch, float yaw, float roll, float x, float y, float z)
    {
        // System.Numerics multiplies row vectors, so this scales first, then rotates, then moves.
        // The uneven scale shows up mistakes that a pure rotation would hide.
        Matrix4x4 world = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(Quat.Euler(new Vector3(pitch, yaw, roll))) * Matrix4x4.CreateTranslation(3f, -1f, 7f);
        var local = new Vector3(x, y, z);

        Vector3 expected = RaylibSpace.ToRaylib(Vector3.Transform(local, world));
        Vector3 actual = Vector3.Transform(RaylibSpace.ToRaylib(local), RaylibSpace.ToRaylib(world));

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        // Mirroring on both sides of the matrix cancels out in the determinant, which here stays 1
        // * 2 * 0.5 = 1. A negative one would turn the triangles' winding round.
        Assert.True(RaylibSpace.ToRaylib(world).GetDeterminant() > 0f, "the mirrored transform must stay a proper (non-flipping) one");
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(35f, -20f, 10f)]
    public void MirroredRotationTurnsMirroredVectorsLikeTheGameRotation(float pitch, float yaw, float roll)
    {
        Quaternion q = Quat.Euler(new Vector3(pitch, yaw, roll));
        var v = new Vector3(0.2f, -0.7f, 1.3f);

        Vector3 expected = RaylibSpace.ToRaylib(Vector3.Transform(v, q));
        Vector3 actual = Vector3.Transform(RaylibSpace.ToRaylib(v), RaylibSpace.ToRaylib(q));

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
    }

    [Fact]
    public void GameRightOfTheCameraEndsUpOnTheRightOfRaylibsView()
    {
        // A camera turned 30 degrees to the right, as the game sees it; a point to its right and one to its left.
        Quaternion rot = Quat.Euler(new Vector3(0f, 30f, 0f));
        var camPos = new Vector3(1f, 2f, -3f);
        Vector3 fwd = Vector3.Transform(Vec.Forward, rot), right = Vector3.Transform(Vec.Right, rot);
        // Both points lie 5 ahead and 2 to the side, so in view space their x should be about 2
        // and -2. The 1.9 limits below leave room for rounding only.
        Vector3 toRight = camPos + fwd * 5f + right * 2f, toLeft = camPos + fwd * 5f - right * 2f;

        // Raylib's view is OpenGL's right-handed look-at, screen right = +x in view space.
        Matrix4x4 view = Matrix4x4.CreateLookAt(RaylibSpace.ToRaylib(camPos), RaylibSpace.ToRaylib(camPos + fwd), Vector3.UnitY);

        Assert.True(Vector3.Transform(RaylibSpace.ToRaylib(toRight), view).X > 1.9f);
        Assert.True(Vector3.Transform(RaylibSpace.ToRaylib(toLeft), view).X < -1.9f);
        // The camera is turned but not pitched, so one unit up should stay about one unit up in
        // the view.
        Assert.True(Vector3.Transform(RaylibSpace.ToRaylib(camPos + Vec.Up), view).Y > 0.5f);
    }

    [Fact]
    public void NativeMatrixIsTheTransposeRaylibReadsColumnFirst()
    {
        // System.Numerics keeps the translation in the last row (M41 to M43), so finding it in
        // M14, M24 and M34 proves the transpose.
        Matrix4x4 native = RaylibSpace.ToNative(Matrix4x4.CreateTranslation(2f, 3f, 4f));

        // Column-vector layout keeps the translation in the last column, x mirrored.
        Assert.Equal(-2f, native.M14);
        Assert.Equal(3f, native.M24);
        Assert.Equal(4f, native.M34);
    }

    [Theory]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Torus)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Plane)]
    public void BuiltShapesAreWoundTheEngineWayAndSizedAsDocumented(PrimitiveType type)
    {
        Mesh full = PrimitiveMeshBuilder.Build(type);
        Mesh low = PrimitiveMeshBuilder.Build(type, PrimitiveDetail.Low);
        Mesh tiny = PrimitiveMeshBuilder.Build(type, PrimitiveDetail.Tiny);

        // The low-detail shapes have fewer sides, so their flats may sit a little inside the round outline.
        CheckShape(full, type, sizeTolerance: 0.02f);
        CheckShape(low, type, sizeTolerance: 0.06f);
        CheckShape(tiny, type, sizeTolerance: 0.06f);
        if (type is not (PrimitiveType.Quad or PrimitiveType.Plane))
        {
            // Allows low detail at most 60% of the full triangle count: with 100 triangles in
            // full, low may have 60.
            Assert.True(low.IndexCount * 2 <= full.IndexCount * 1.2f, $"{type}: low detail has {low.IndexCount / 3} triangles, full {full.IndexCount / 3}");
            // A cylinder has no rings to leave out; every other round shape loses some again.
            if (type == PrimitiveType.Cylinder)
                Assert.Equal(low.IndexCount, tiny.IndexCount);
            else
                Assert.True(tiny.IndexCount < low.IndexCount, $"{type}: tiny detail has {tiny.IndexCount / 3} triangles, low {low.IndexCount / 3}");
        }
    }

    /// <summary>
    /// Fails on a triangle without area, on one facing against its normals, and on a mesh whose
    /// size or centre is off. The size tolerance applies to the length of the difference over all
    /// three axes together, not to each axis.
    /// </summary>
    private static void CheckShape(Mesh m, PrimitiveType type, float sizeTolerance)
    {
        int facing = 0;
        for (int i = 0; i < m.IndexCount; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() >= 1e-14f, $"{m.Name}: triangle {i / 3} has no area");
            // The sum of the three corner normals stands for the surface direction. It needs no
            // normalising, as only the sign of the dot product counts.
            Vector3 n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            if (Vector3.Dot(face, n) > 0f)
                facing++;
        }

        // An empty mesh would pass the loop and the facing count below (0 equals 0), so it is
        // ruled out here.
        Assert.True(m.IndexCount > 0);
        Assert.Equal(m.IndexCount / 3, facing);
        Vector3 expected = PrimitiveShapes.LocalBounds(type).Size;
        Assert.True(Vector3.Distance(expected, m.LocalBounds.Size) < sizeTolerance, $"{m.Name}: {m.LocalBounds.Size} vs {expected}");
        Assert.True(m.LocalBounds.Center.Length() < 0.01f, $"{m.Name} is not centred: {m.LocalBounds.Center}");
    }
}
