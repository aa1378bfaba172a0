using System.Numerics;
using Bowline.Engine.Rendering;
using EngineMesh = Bowline.Engine.Rendering.Mesh;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The built-in shapes Raylib has no exact match for (centred cylinder and cone, capsule, torus,
/// quad, and an indexed sphere), made in the game's frame with the engine's winding so they take the same upload path as
/// any generated mesh. Sizes follow <see cref="PrimitiveType"/>.
/// </summary>
internal static class PrimitiveMeshBuilder
{
    public static EngineMesh Build(PrimitiveType type) => Build(type, PrimitiveDetail.Full);

    /// <summary>
    /// A shape at a level of detail: <see cref="PrimitiveDetail.Low"/> has about half the sides
    /// and rings, for shapes only a few dozen pixels across on screen, where the full ones'
    /// triangles would be a few pixels each (a CPU rasteriser pays per triangle and per 4x4 block
    /// it touches, however little it covers). <see cref="PrimitiveDetail.Tiny"/> keeps eight
    /// sides and halves the rings again, for shapes a few pixels thick (fingers, thumbs, arrow
    /// tips), where the outline then strays from the round one by no more than the low one's does
    /// at its own size.
    /// </summary>
    public static EngineMesh Build(PrimitiveType type, PrimitiveDetail detail)
    {
        bool low = detail != PrimitiveDetail.Full;
        bool tiny = detail == PrimitiveDetail.Tiny;
        // Round shapes are mostly small on screen (coins, hands, heads): fewer sides cost nothing visible.
        int segments = tiny ? 8 : low ? 10 : 24;
        int cylinderSegments = low ? 8 : 16;
        int sphereSegments = low ? 8 : 12;
        int sphereRings = tiny ? 4 : low ? 6 : 8;
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cylinder:
                b.Lathe(new[] { P(0f, -0.5f, 0f, -1f), P(0.5f, -0.5f, 0f, -1f) }, cylinderSegments);
                b.Lathe(new[] { P(0.5f, -0.5f, 1f, 0f), P(0.5f, 0.5f, 1f, 0f) }, cylinderSegments);
                b.Lathe(new[] { P(0.5f, 0.5f, 0f, 1f), P(0f, 0.5f, 0f, 1f) }, cylinderSegments);
                break;
            case PrimitiveType.Sphere:
                {
                    var profile = new Vector4[sphereRings + 1];
                    for (int k = 0; k <= sphereRings; k++)
                    {
                        float phi = -MathF.PI / 2f + k / (float)sphereRings * MathF.PI;
                        profile[k] = P(0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
                    }

                    b.Lathe(profile, sphereSegments);
                    break;
                }

            case PrimitiveType.Cone:
                {
                    Vector2 n = Vector2.Normalize(new Vector2(1f, 0.5f));
                    b.Lathe(new[] { P(0f, -0.5f, 0f, -1f), P(0.5f, -0.5f, 0f, -1f) }, segments);
                    b.Lathe(new[] { P(0.5f, -0.5f, n.X, n.Y), P(0f, 0.5f, n.X, n.Y) }, segments);
                    break;
                }

            case PrimitiveType.Capsule:
                {
                    int half = tiny ? 2 : low ? 4 : 8;
                    var profile = new Vector4[(half + 1) * 2];
                    for (int k = 0; k <= half; k++)
                    {
                        float phi = -MathF.PI / 2f + k / (float)half * MathF.PI / 2f;
                        profile[k] = P(0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi));
                        float up = k / (float)half * MathF.PI / 2f;
                        profile[half + 1 + k] = P(0.5f * MathF.Cos(up), 0.5f + 0.5f * MathF.Sin(up), MathF.Cos(up), MathF.Sin(up));
                    }

                    b.Lathe(profile, segments);
                    break;
                }

            case PrimitiveType.Torus:
                {
                    int tube = tiny ? 4 : low ? 6 : 12;
                    float r = PrimitiveShapes.TorusTubeRadius, ring = 0.5f - r;
                    var profile = new Vector4[tube + 1];
                    for (int k = 0; k <= tube; k++)
                    {
                        float a = k / (float)tube * MathF.PI * 2f;
                        profile[k] = P(ring + r * MathF.Cos(a), r * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
                    }

                    b.Lathe(profile, tiny ? 8 : low ? 12 : segments);
                    break;
                }

            case PrimitiveType.Quad:
                b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
                break;
            case PrimitiveType.Plane:
                b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
                break;
            default:
                {
                    // A cube, for completeness; the host normally uses Raylib's own.
                    Vector3[] n = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
                    foreach (Vector3 f in n)
                    {
                        Vector3 u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                        Vector3 v = Vector3.Cross(f, u);
                        Vector3 c = f * 0.5f;
                        b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, f);
                    }

                    break;
                }
        }

        return b.ToMesh(tiny ? type + "Tiny" : low ? type + "Low" : type.ToString());
    }

    /// <summary>A profile point: radius, height, and the outward normal in the (radius, height) plane.</summary>
    private static Vector4 P(float radius, float y, float nr, float ny) => new(radius, y, nr, ny);

    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _idx = new();

        public void Lathe(Vector4[] profile, int segments)
        {
            int start = _pos.Count;
            for (int i = 0; i < profile.Length; i++)
            {
                Vector4 p = profile[i];
                for (int j = 0; j <= segments; j++)
                {
                    float a = j / (float)segments * MathF.PI * 2f;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    _pos.Add(new Vector3(p.X * c, p.Y, p.X * s));
                    _nrm.Add(Vector3.Normalize(new Vector3(p.Z * c, p.W, p.Z * s)));
                    _uv.Add(new Vector2(j / (float)segments, profile.Length > 1 ? i / (float)(profile.Length - 1) : 0f));
                }
            }

            int row = segments + 1;
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                for (int j = 0; j < segments; j++)
                {
                    int a = start + i * row + j, bb = a + 1, c = a + row + 1, d = a + row;
                    Triangle(a, bb, c);
                    Triangle(a, c, d);
                }
            }
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int s = _pos.Count;
            _pos.Add(a);
            _pos.Add(b);
            _pos.Add(c);
            _pos.Add(d);
            for (int i = 0; i < 4; i++)
                _nrm.Add(normal);
            _uv.Add(new Vector2(0f, 0f));
            _uv.Add(new Vector2(1f, 0f));
            _uv.Add(new Vector2(1f, 1f));
            _uv.Add(new Vector2(0f, 1f));
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        /// <summary>Adds a triangle wound the engine's way: cross(b - a, c - a) along the surface normal.</summary>
        private void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            // A lathe's rows at a pole or a cap's centre close to a point: half their triangles have no area.
            if (face.LengthSquared() < 1e-14f)
                return;
            Vector3 normal = _nrm[a] + _nrm[b] + _nrm[c];
            _idx.Add(a);
            if (Vector3.Dot(face, normal) >= 0f)
            {
                _idx.Add(b);
                _idx.Add(c);
            }
            else
            {
                _idx.Add(c);
                _idx.Add(b);
            }
        }

        public EngineMesh ToMesh(string name)
        {
            var m = new EngineMesh(name);
            m.Resize(_pos.Count, _idx.Count);
            for (int i = 0; i < _pos.Count; i++)
            {
                m.Vertices[i] = _pos[i];
                m.Normals[i] = _nrm[i];
                m.Uv0[i] = _uv[i];
            }

            for (int i = 0; i < _idx.Count; i++)
                m.Indices[i] = _idx[i];
            m.MarkChanged();
            return m;
        }
    }
}

/// <summary>How finely a built-in shape is made.</summary>
internal enum PrimitiveDetail
{
    Full,
    Low,
    Tiny,
}
