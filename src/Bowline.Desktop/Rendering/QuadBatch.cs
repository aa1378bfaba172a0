using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>Immediate-mode quads through Raylib's batch (ribbons, billboards, glyphs); one texture per run.</summary>
internal static class QuadBatch
{
    private const int RlQuads = 0x0007;

    public static void Begin(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad with corners a, b, c, d (texture corners u0v0, u1v0, u1v1, u0v1), one colour.</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>A solid ribbon piece whose two ends may have different colours (trails fading to their tail), sampling one texel.</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ab, Color cd, Vector2 uv)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(ab.R, ab.G, ab.B, ab.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
