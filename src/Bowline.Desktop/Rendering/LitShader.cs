/*
 * Builds one variant of the lit GLSL program and feeds it the values that are the same for a whole
 * frame. The constructor compiles both stages with the same defines and looks up the uniform
 * locations once. SetFrame then stores camera, light and fog in the program, where they stay until
 * the next call, and Begin binds it for drawing. MeshBatcher calls Begin when a run needs another
 * variant, then points the instance attributes at its InstanceData buffer. Begin does not check
 * IsLit itself; MeshBatcher draws unlit instead when its shaders are not lit.
 */
using System.Numerics;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The scene's surface shader, drawn instanced: a directional light with a soft sky/ground
/// ambient, texture scale and offset, main colour times tint, emission, a noise dissolve, alpha,
/// and linear fog by depth in front of the camera. Per-object values come as instance attributes.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>First attribute slot of the instance data (Raylib's own attributes use the slots below).</summary>
    public const int FirstInstanceAttribute = 9;

    /// <summary>
    /// Four vec4 for the model matrix plus one each for colour, emission and texture transform: 7 *
    /// 16 bytes = 112, which is InstanceData.Size. They take slots 9 to 15, and GL only promises
    /// slots 0 to 15, so there is no room for an eighth. The layout locations in the vertex source
    /// must change with this.
    /// </summary>
    public const int InstanceAttributeCount = 7;

    private const int UniformVec4 = 3;

    /// <summary>
    /// There is no #version here because the constructor puts it in front. The inst attributes
    /// follow InstanceData's field order. Fog leaves here unclamped: with a range of 10 to 50,
    /// depth 30 gives 0.5 and depth 60 gives 1.25; a range whose end is not beyond its start gives
    /// no fog. Untextured variants add emission here, textured ones in the pixel stage, so that the
    /// texture does not tint it.
    /// </summary>
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in vec4 instModel0;
        layout(location = 10) in vec4 instModel1;
        layout(location = 11) in vec4 instModel2;
        layout(location = 12) in vec4 instModel3;
        layout(location = 13) in vec4 instColor;
        layout(location = 14) in vec4 instEmission;
        layout(location = 15) in vec4 instTexST;
        uniform mat4 viewProjection;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragLit;
        flat out vec4 fragEmission;
        out float fragFog;
        #ifdef DISSOLVE
        out vec3 fragLocal;
        #endif
        void main()
        {
            mat4 model = mat4(instModel0, instModel1, instModel2, instModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef DISSOLVE
            fragLocal = vertexPosition;
        #endif
            // Fog by view depth: linear over a triangle, so the vertices work it out exactly as long
            // as the clamp waits for the pixel.
            float depth = dot(world.xyz - viewPos, viewForward);
            fragFog = fogRange.y > fogRange.x ? (depth - fogRange.x) / (fogRange.y - fogRange.x) : 0.0;
        #ifdef TEXTURED
            vec2 uv = vertexTexCoord * instTexST.xy + instTexST.zw;
            // Game UVs count v up from the bottom row; textures are stored top row first.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
        #endif
            // Lit per vertex: the models are low-poly with a normal per face, so this is the same
            // picture as lighting each pixel, at a fraction of the cost on a CPU rasteriser.
            // Scales in the game are near uniform; the model's 3x3 turns normals well enough.
            vec3 n = normalize(mat3(model) * vertexNormal);
            float diffuse = max(dot(n, lightDir), 0.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 light = ambientColor * mix(0.75, 1.15, sky) + lightColor * diffuse;
            vec4 color = vertexColor * instColor;
            // The colour is known here too (per face or per object, like the light), so the pixel
            // only multiplies in the texture and adds fog: fewer values to carry across each triangle.
        #ifdef TEXTURED
            fragLit = vec4(color.rgb * light, color.a);
        #else
            fragLit = vec4(color.rgb * light + instEmission.rgb, color.a);
        #endif
            fragEmission = instEmission;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The two noise weights add up to 1, so d stays within 0 to 1 like the share it is compared
    /// with. With a share of 0.5, d = 0.6 is discarded, while d = 0.47 is kept and gains 0.75 of
    /// the orange, halfway up the 0.06 wide glowing edge. The noise reads the mesh's own
    /// coordinates, so the pattern stays fixed to a moving object. The fog colour's alpha caps how
    /// much fog can cover.
    /// </summary>
    private const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragLit;
        flat in vec4 fragEmission;
        in float fragFog;
        #ifdef DISSOLVE
        in vec3 fragLocal;
        #endif
        uniform vec4 fogColor;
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
        #ifdef TEXTURED
            vec4 lit = texture(texture0, fragTexCoord) * fragLit;
            vec3 color = lit.rgb + fragEmission.rgb;
            float alpha = lit.a;
        #else
            vec3 color = fragLit.rgb;
            float alpha = fragLit.a;
        #endif
        #ifdef DISSOLVE
            // The value is the share of the surface still shown: 1 whole, 0 gone.
            float dissolve = fragEmission.w;
            float d = noise(fragLocal * 6.0) * 0.7 + noise(fragLocal * 17.0) * 0.3;
            if (d > dissolve) discard;
            color += vec3(1.0, 0.6, 0.2) * smoothstep(dissolve - 0.06, dissolve, d) * 1.5;
        #endif
            color = mix(color, fogColor.rgb, clamp(fragFog, 0.0, 1.0) * fogColor.a);
            finalColor = vec4(color, alpha);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _viewForward, _fogColor, _fogRange;
    /// <summary>
    /// Begin tests the last two against -1, since a variant may lack them.
    /// </summary>
    private readonly int _viewProjection, _texture0, _colorAttribute;

    /// <param name="dissolve">
    /// Build the variant with the noise dissolve. Software rasterisers run both sides of a branch,
    /// so surfaces that do not dissolve get a shader without it.
    /// </param>
    /// <param name="textured">Build the variant that samples the material's texture.</param>
    public LitShader(bool dissolve, bool textured)
    {
        // GLSL wants #version before any other statement, so it leads the header. Both stages get
        // the same defines because their in and out variables must match.
        string header = "#version 330\n" + (dissolve ? "#define DISSOLVE\n" : "") + (textured ? "#define TEXTURED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        // Raylib hands back its default program when compiling fails, so a test for zero alone
        // would miss that.
        IsLit = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
            return;
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewForward = Raylib.GetShaderLocation(Shader, "viewForward");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        // Untextured variants do not declare this sampler, so the lookup gives -1.
        _texture0 = Raylib.GetShaderLocation(Shader, "texture0");
        // Raylib binds its attribute names to fixed slots when it links a program.
        _colorAttribute = Shader.Locs[(int)ShaderLocationIndex.VertexColor];
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader and drawing falls back to unlit.</summary>
    public bool IsLit { get; }

    /// <summary>Sets the frame's camera, light and fog (the row-vector view-projection in Raylib's frame).</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 lightDirTowardsLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 viewForward, Vector4 fogColor, Vector2 fogRange)
    {
        // Without a compiled program the locations were never looked up and are all 0, which could
        // be a real uniform elsewhere.
        if (!IsLit)
            return;
        Rlgl.EnableShader(Shader.Id);
        // SetUniformMatrix writes to the bound program, hence EnableShader first. The transpose
        // turns the row-vector matrix into the column-vector form the shader multiplies with.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        // Must be unit length: the shader normalises the normal but not this.
        Raylib.SetShaderValue(Shader, _lightDir, lightDirTowardsLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        // Also unit length, or fog depth would no longer be in world units.
        Raylib.SetShaderValue(Shader, _viewForward, viewForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Binds the program for a run of draws. Meshes without a colour channel read the generic
    /// attribute, which must be white, not GL's default black.
    /// </summary>
    public void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        int unit = 0;
        // Unit 0 is the slot MeshBatcher binds each texture to.
        if (_texture0 >= 0)
            Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        if (_colorAttribute >= 0)
        {
            Vector4 white = Vector4.One;
            // The default is GL context state, not part of the program, so it is set at each bind.
            // The shader multiplies it with the instance colour, so white leaves that colour
            // unchanged.
            Rlgl.SetVertexAttributeDefault(_colorAttribute, &white, UniformVec4, 4);
        }
    }

    public void Dispose()
    {
        // When not lit, Shader may be Raylib's own default program, which is not this object's to
        // free.
        if (IsLit)
            Raylib.UnloadShader(Shader);
    }
}
