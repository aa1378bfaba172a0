using System.Numerics;
using Bowline.Engine.Logging;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The scene's one surface shader: a directional light with a soft sky/ground ambient, texture
/// scale and offset, main colour times tint, emission, a noise dissolve, alpha, and linear fog by
/// distance from the camera. Without it (a driver that cannot compile GLSL 330) the host draws
/// unlit with Raylib's default shader and says so once.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texScaleOffset;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLocal = vertexPosition;
            vec2 uv = vertexTexCoord * texScaleOffset.xy + texScaleOffset.zw;
            // Game UVs count v up from the bottom row; textures are stored top row first.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform float dissolve;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 glow = emission.rgb;
        #ifdef DISSOLVE
            // The value is the share of the surface still shown: 1 whole, 0 gone.
            float d = noise(fragLocal * 6.0) * 0.7 + noise(fragLocal * 17.0) * 0.3;
            if (d > dissolve) discard;
            glow += vec3(1.0, 0.6, 0.2) * smoothstep(dissolve - 0.06, dissolve, d) * 1.5;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, lightDir), 0.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.75, 1.15, sky);
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse) + glow;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f * fogColor.a);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    private const int UniformVec4 = 3;

    private readonly int _baseColor, _emission, _dissolve, _texScaleOffset;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange;
    private readonly int _mvp, _model, _normal, _texture0, _colorAttribute;

    /// <param name="dissolve">
    /// Build the variant with the noise dissolve. Software rasterisers run both sides of a branch,
    /// so surfaces that do not dissolve get a shader without it.
    /// </param>
    public LitShader(bool dissolve)
    {
        string header = dissolve ? "#version 330\n#define DISSOLVE\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(VertexSource, header + FragmentSource);
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
            return;

        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _dissolve = Raylib.GetShaderLocation(Shader, "dissolve");
        _texScaleOffset = Raylib.GetShaderLocation(Shader, "texScaleOffset");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _mvp = Raylib.GetShaderLocation(Shader, "mvp");
        _model = Raylib.GetShaderLocation(Shader, "matModel");
        _normal = Raylib.GetShaderLocation(Shader, "matNormal");
        _texture0 = Raylib.GetShaderLocation(Shader, "texture0");
        // Raylib binds its attribute names to fixed slots when it links a program.
        _colorAttribute = Shader.Locs[(int)ShaderLocationIndex.VertexColor];
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader and drawing falls back to unlit.</summary>
    public bool IsLit { get; }

    public void SetFrame(Vector3 lightDirTowardsLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector2 fogRange)
    {
        if (!IsLit)
            return;
        Raylib.SetShaderValue(Shader, _lightDir, lightDirTowardsLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Binds the program for a run of draws and sets what holds for all of them. Meshes without a
    /// colour channel read the generic attribute, which must be white, not GL's default black.
    /// </summary>
    public unsafe void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        int unit = 0;
        Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        if (_colorAttribute >= 0)
        {
            Vector4 white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(_colorAttribute, &white, UniformVec4, 4);
        }
    }

    /// <summary>Sets one object's transforms; matrices are System.Numerics row-vector ones in Raylib's frame.</summary>
    public void SetTransform(in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        Matrix4x4 mvp = model * viewProjection;
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        if (_normal >= 0)
        {
            if (!Matrix4x4.Invert(model, out Matrix4x4 inverse))
                inverse = Matrix4x4.Identity;
            // The normal matrix is the inverse transpose; in column-major upload the two transposes cancel.
            Rlgl.SetUniformMatrix(_normal, inverse);
        }
    }

    public void SetSurface(Vector4 baseColor, Vector4 emission, Vector4 texScaleOffset, float dissolve)
    {
        if (!IsLit)
            return;
        Raylib.SetShaderValue(Shader, _baseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _texScaleOffset, texScaleOffset, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _dissolve, dissolve, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsLit)
            Raylib.UnloadShader(Shader);
    }
}
