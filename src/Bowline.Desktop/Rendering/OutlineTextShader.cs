using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Glyph outlines in one pass. An outline quad stands in for the eight offset copies of a glyph
/// quad: it covers what they covered and each pixel takes the eight samples those copies would
/// have blended there, combined as eight blends of the same colour would be (1 - the product of
/// what each lets through). It samples the glyph's second copy in the atlas
/// (<see cref="GameFont.OutlineRecs"/>), which has nothing else near it, so a sample beyond the
/// copied quad finds nothing, as the copy there would have drawn nothing. The reach in atlas
/// texels rides in the normal, which Raylib normalises: (1, reach, 0) keeps it as the ratio y / x.
/// A quad whose normal has no x is a plain glyph. On a CPU rasteriser the eight copies were eight
/// passes over every outlined glyph's pixels and eight times its vertices.
/// </summary>
internal sealed class OutlineTextShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragReach;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragReach = vertexNormal.x > 0.0 ? vertexNormal.y / vertexNormal.x : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragReach;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec2 directions[8] = vec2[8](
            vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(0.7071, 0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071), vec2(-0.7071, -0.7071));
        void main()
        {
            if (fragReach > 0.0)
            {
                vec2 step = fragReach * texelSize;
                float through = 1.0;
                for (int i = 0; i < 8; i++)
                    through *= 1.0 - fragColor.a * texture(texture0, fragTexCoord - directions[i] * step).a;
                finalColor = vec4(fragColor.rgb, 1.0 - through);
            }
            else
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
            }
        }
        """;

    private readonly Shader _shader;

    public OutlineTextShader(GameFont font)
    {
        OutlineRecs = font.OutlineRecs;
        if (OutlineRecs == null)
            return;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsReady)
            return;
        Texture2D atlas = font.Font.Texture;
        var texel = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "texelSize"), texel, ShaderUniformDataType.Vec2);
    }

    /// <summary>False when the font has no spaced copies or the driver refused the program: outlines are then drawn as copies.</summary>
    public bool IsReady { get; }

    /// <summary>Each glyph's spaced copy in the atlas, by glyph index.</summary>
    public Rectangle[]? OutlineRecs { get; }

    /// <summary>
    /// Whether an outline of <paramref name="reach"/> atlas texels beyond a quad that shows
    /// <paramref name="padding"/> texels around its glyph stays clear of the neighbours' copies.
    /// </summary>
    public bool Fits(float reach, float padding) => IsReady && reach > 0f && 2f * reach + padding <= GameFont.OutlineMargin + padding - 2f;

    /// <summary>The quads that follow are outlines of this reach in atlas texels.</summary>
    public static void SetOutline(float reach) => Rlgl.Normal3f(1f, reach, 0f);

    /// <summary>The quads that follow are plain glyphs.</summary>
    public static void SetPlain() => Rlgl.Normal3f(0f, 0f, 1f);

    public void Begin() => Raylib.BeginShaderMode(_shader);

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsReady)
            Raylib.UnloadShader(_shader);
    }
}
