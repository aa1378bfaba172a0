using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The sky gradient, drawn after the opaque meshes just inside the far clip so the depth test
/// leaves it only where nothing stands, and cut to the part the ground does not hide (see
/// <see cref="SkyPolygon"/>). Its own small shader works the colour out of the gradient position,
/// so a cut corner keeps the exact colour of the uncut gradient there.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    private const int RlTriangles = 0x0004;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out float gradient;
        void main()
        {
            gradient = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in float gradient;
        uniform vec4 skyTop;
        uniform vec4 skyBottom;
        out vec4 finalColor;
        void main()
        {
            finalColor = skyBottom + (skyTop - skyBottom) * gradient;
        }
        """;

    private readonly Shader _shader;
    private readonly bool _ready;
    private readonly int _top, _bottom;
    private readonly Vector3[] _points = new Vector3[SkyPolygon.MaxVertices];
    private readonly float[] _gradient = new float[SkyPolygon.MaxVertices];

    public SkyRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_ready)
            return;
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
    }

    /// <summary>Vertices of the sky polygon last drawn (4 for the whole quad, 0 when the ground hid it all).</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>
    /// Draws the sky inside BeginMode3D. Colours are Raylib's 8-bit ones, as a vertex colour would
    /// carry them. Without the shader the whole quad goes through the batch on
    /// <paramref name="solidTexture"/>.
    /// </summary>
    public void Draw(in ViewInfo view, Color top, Color bottom, bool hasGround, in Matrix4x4 groundWorld, uint solidTexture, Vector2 solidUv)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (_ready)
            DrawCut(view, top, bottom, hasGround, groundWorld);
        else
            DrawWhole(view, top, bottom, solidTexture, solidUv);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCut(in ViewInfo view, Color top, Color bottom, bool hasGround, in Matrix4x4 groundWorld)
    {
        int n = SkyPolygon.Build(view, hasGround, groundWorld, _points, _gradient);
        LastVertexCount = n;
        if (n < 3)
            return;
        Vector4 t = ToVector(top), b = ToVector(bottom);
        Raylib.SetShaderValue(_shader, _top, t, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottom, b, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
        // The sky is opaque and only fills what nothing else covered: no blending to pay for.
        Rlgl.DisableColorBlend();
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        Rlgl.Begin(RlTriangles);
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(0);
            Vertex(i);
            Vertex(i + 1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    private void Vertex(int i)
    {
        Vector3 p = RaylibSpace.ToRaylib(_points[i]);
        Rlgl.TexCoord2f(_gradient[i], 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawWhole(in ViewInfo view, Color top, Color bottom, uint solidTexture, Vector2 solidUv)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        Span<float> g = stackalloc float[4];
        SkyPolygon.Quad(view, q, g);
        LastVertexCount = 4;
        QuadBatch.Begin(solidTexture);
        QuadBatch.Quad(RaylibSpace.ToRaylib(q[0]), RaylibSpace.ToRaylib(q[1]), RaylibSpace.ToRaylib(q[2]), RaylibSpace.ToRaylib(q[3]), top, bottom, solidUv);
        QuadBatch.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        if (_ready)
            Raylib.UnloadShader(_shader);
    }
}
