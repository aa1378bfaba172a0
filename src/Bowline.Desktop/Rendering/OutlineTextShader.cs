using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Glyph quads whose outline is drawn in one pass. A glyph quad with an outline radius (in atlas
/// texels, carried in the normal's x) stands in for the eight offset copies of the glyph: it is
/// grown by the radius and each pixel takes the eight samples those copies would have blended,
/// combined as eight blends of the same colour would be (1 - the product of what each lets
/// through). A quad with radius 0 is a plain glyph. On a CPU rasteriser the eight copies were
/// eight passes over every outlined glyph's pixels.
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
        flat out float fragOutline;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragOutline = vertexNormal.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragOutline;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        const vec2 directions[8] = vec2[8](
            vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(0.7071, 0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071), vec2(-0.7071, -0.7071));
        void main()
        {
            if (fragOutline > 0.0)
            {
                vec2 step = fragOutline * texelSize;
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

    public OutlineTextShader(Texture2D atlas, int atlasPadding)
    {
        AtlasPadding = atlasPadding;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsReady)
            return;
        var texel = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "texelSize"), texel, ShaderUniformDataType.Vec2);
    }

    /// <summary>False when the driver refused the program: outlines are then drawn as copies.</summary>
    public bool IsReady { get; }

    /// <summary>
    /// Empty atlas texels around each glyph. A grown quad samples that far outside its glyph, so
    /// only outlines up to this radius are drawn in one pass.
    /// </summary>
    public int AtlasPadding { get; }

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
