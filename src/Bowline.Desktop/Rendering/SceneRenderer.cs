using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Bowline.Engine.Rendering.Camera;
using EngineColor = Bowline.Engine.Mathematics.Color;
using EngineMaterial = Bowline.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Draws one world's render registry from its main camera: sky, opaque meshes, transparent meshes
/// back to front, lines, trails, particles, then scene text. Everything beyond the far clip or
/// outside the view is skipped before any GPU work. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public const string TintColorName = "_TintColor";
    public const string DissolveName = "_DissolveValue";
    public const string AlphaName = "_Alpha";

    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly TransparentFarFirst FarFirst = new();

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader _shader;
    private readonly LitShader _dissolveShader;
    private readonly EffectsRenderer _effects;
    private readonly Text3DRenderer _text;
    private readonly List<TransparentItem> _transparent = new(256);
    private readonly Texture2D _white;
    private RlMaterial _material;
    private ViewInfo _view;
    private Matrix4x4 _viewProjection;
    private LitShader? _boundShader;
    private uint _boundTexture = uint.MaxValue;

    public SceneRenderer(GameFont font)
    {
        _shader = new LitShader(dissolve: false);
        _dissolveShader = new LitShader(dissolve: true);
        if (!_shader.IsLit)
            Bowline.Engine.Logging.Log.Warning("The scene shader did not compile: drawing unlit.");
        _effects = new EffectsRenderer();
        _text = new Text3DRenderer(font);
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsLit)
            _material.Shader = _shader.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnMeshes { get; private set; }

    public int CulledMeshes { get; private set; }

    public bool IsLit => _shader.IsLit;

    /// <summary>Generated meshes sent to the GPU so far (first uploads and refreshes).</summary>
    public int MeshUploads => _meshes.UploadCount;

    public void Draw(World world, int width, int height)
    {
        _meshes.BeginFrame();
        _textures.BeginFrame();
        RenderRegistry registry = RenderRegistry.Of(world);
        EngineCamera? cam = registry.MainCamera;
        DrawnMeshes = 0;
        CulledMeshes = 0;
        if (cam == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            return;
        }

        DrawBackground(cam, width, height);
        SetupView(cam, width, height);
        SetupLight(registry);

        var camera3D = new Camera3D
        {
            Position = _view.Position,
            Target = _view.Position + _view.Forward,
            Up = _view.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(_view.Near, _view.Far);
        Raylib.BeginMode3D(camera3D);
        Rlgl.DrawRenderBatchActive();
        // Raylib's matrices are column-vector; ours are row-vector, hence the transposes.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());

        DrawMeshes(registry);
        EndDirectDraws();
        DrawTransparent();
        EndDirectDraws();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _effects.DrawLines(registry, _view);
        _effects.DrawTrails(registry, _view);
        _effects.DrawParticles(registry, _view);
        _text.Draw(registry, _view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
    }

    private static void DrawBackground(EngineCamera cam, int width, int height)
    {
        Raylib.ClearBackground(RaylibSpace.ToRaylib(cam.BackgroundColor.WithAlpha(1f)));
        if (cam.SkyGradient)
            Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibSpace.ToRaylib(cam.SkyTopColor.WithAlpha(1f)), RaylibSpace.ToRaylib(cam.SkyBottomColor.WithAlpha(1f)));
    }

    private void SetupView(EngineCamera cam, int width, int height)
    {
        Bowline.Engine.Transform t = cam.Transform;
        Quaternion q = t.Rotation;
        Vector3 fwd = Vector3.Transform(Vec.Forward, q), up = Vector3.Transform(Vec.Up, q), right = Vector3.Transform(Vec.Right, q);
        float aspect = height > 0 ? width / (float)height : 1f;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        _view = new ViewInfo
        {
            GamePosition = t.Position,
            GameForward = fwd,
            GameRight = right,
            GameUp = up,
            Position = RaylibSpace.ToRaylib(t.Position),
            Forward = RaylibSpace.ToRaylib(fwd),
            Up = RaylibSpace.ToRaylib(up),
            Right = RaylibSpace.ToRaylib(right),
            Near = MathF.Max(0.01f, cam.NearClip),
            Far = MathF.Max(cam.NearClip + 0.1f, cam.FarClip),
            TanHalfFovY = tanY,
            TanHalfFovX = tanY * aspect,
            FogEnabled = cam.FogEnabled,
            FogColor = cam.FogColor,
            FogStart = cam.FogStart,
            FogEnd = cam.FogEnd,
        };
    }

    private void SetupLight(RenderRegistry registry)
    {
        Light? light = registry.MainLight;
        Vector3 dir = light != null ? light.Direction : DefaultSun;
        if (dir.LengthSquared() < 1e-8f)
            dir = DefaultSun;
        dir = Vector3.Normalize(dir);
        EngineColor lc = light != null ? light.Color * light.Intensity : new EngineColor(1f, 0.97f, 0.9f);
        EngineColor ambient = light != null ? light.AmbientColor : new EngineColor(0.42f, 0.45f, 0.52f);
        Vector2 fog = _view.FogEnabled && _view.FogEnd > _view.FogStart ? new Vector2(_view.FogStart, _view.FogEnd) : Vector2.Zero;
        var fogColor = new Vector4(_view.FogColor.R, _view.FogColor.G, _view.FogColor.B, 1f);
        Vector3 towardsLight = -RaylibSpace.ToRaylib(dir);
        var light3 = new Vector3(lc.R, lc.G, lc.B);
        var ambient3 = new Vector3(ambient.R, ambient.G, ambient.B);
        _shader.SetFrame(towardsLight, light3, ambient3, _view.Position, fogColor, fog);
        _dissolveShader.SetFrame(towardsLight, light3, ambient3, _view.Position, fogColor, fog);
    }

    private void DrawMeshes(RenderRegistry registry)
    {
        IReadOnlyList<MeshRenderer> renderers = registry.MeshRenderers;
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Visible || (r.Mesh == null && r.Primitive == null))
                continue;
            Bounds b = r.GetWorldBounds();
            Vector3 center = b.Center;
            float radius = b.Size.Length() * 0.5f;
            if (!_view.SphereVisible(center, radius))
            {
                CulledMeshes++;
                continue;
            }

            EngineMaterial? m = r.Material;
            EngineColor color = r.ResolveColor(EngineMaterial.MainColorName, m?.Color ?? EngineColor.White);
            color *= r.ResolveColor(TintColorName, EngineColor.White);
            color = color.WithAlpha(color.A * r.ResolveFloat(AlphaName, 1f));
            RenderMode mode = m?.RenderMode ?? RenderMode.Opaque;
            if (mode == RenderMode.Opaque && color.A < 0.995f)
                mode = RenderMode.Transparent;
            if (mode != RenderMode.Opaque)
            {
                if (color.A <= 0.003f && mode == RenderMode.Transparent)
                    continue;
                float depth = Vector3.Dot(center - _view.GamePosition, _view.GameForward) + r.SortingOffset;
                _transparent.Add(new TransparentItem(r, color, depth, mode));
                continue;
            }

            DrawRenderer(r, color);
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
            return;
        _transparent.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        RenderMode current = RenderMode.Transparent;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _transparent.Count; i++)
        {
            TransparentItem item = _transparent[i];
            if (item.Mode != current)
            {
                current = item.Mode;
                EndDirectDraws();
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(current == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            }

            DrawRenderer(item.Renderer, item.Color);
        }

        EndDirectDraws();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawRenderer(MeshRenderer r, EngineColor color)
    {
        GpuMesh g = r.Mesh != null ? _meshes.Get(r.Mesh) : _meshes.Primitive(r.Primitive!.Value);
        if (g.Empty || g.Mesh.VaoId == 0)
            return;
        EngineMaterial? m = r.Material;
        EngineColor emission = r.ResolveColor(EngineMaterial.EmissionColorName, EngineColor.Black);
        float dissolve = r.ResolveFloat(DissolveName, 1f);
        if (dissolve <= 0f)
            return;
        Vector2 scale = m?.TextureScale ?? Vector2.One, offset = m?.TextureOffset ?? Vector2.Zero;
        Texture2D tex = m?.Texture != null ? _textures.Get(m.Texture) : _white;
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        bool flipped = world.GetDeterminant() < 0f;
        if (flipped)
            Rlgl.DisableBackfaceCulling();
        LitShader shader = dissolve < 0.999f && _dissolveShader.IsLit ? _dissolveShader : _shader;
        if (shader.IsLit)
            DrawLit(g, shader, tex, RaylibSpace.ToRaylib(world), color, emission, new Vector4(scale, offset.X, offset.Y), dissolve);
        else
            DrawUnlit(g, tex, world, color);
        if (flipped)
            Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    /// <summary>
    /// Draws with the program left bound between meshes: Raylib's DrawMesh unbinds it after every
    /// mesh, and a software rasteriser pays for each rebind more than for the triangles.
    /// </summary>
    private void DrawLit(GpuMesh g, LitShader shader, Texture2D tex, in Matrix4x4 model, EngineColor color, EngineColor emission, Vector4 texScaleOffset, float dissolve)
    {
        if (_boundShader != shader)
        {
            shader.Begin();
            _boundShader = shader;
            _boundTexture = uint.MaxValue;
        }

        if (_boundTexture != tex.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex.Id);
            _boundTexture = tex.Id;
        }

        shader.SetTransform(model, _viewProjection);
        shader.SetSurface(color.ToVector4(), emission.ToVector4(), texScaleOffset, dissolve);
        if (!Rlgl.EnableVertexArray(g.Mesh.VaoId))
            return;
        if (g.Mesh.Indices != null && g.Indexed)
            RlglNative.DrawVertexArrayElements(0, g.Mesh.TriangleCount * 3, null);
        else
            RlglNative.DrawVertexArray(0, g.Mesh.VertexCount);
    }

    private void DrawUnlit(GpuMesh g, Texture2D tex, in Matrix4x4 world, EngineColor color)
    {
        EndDirectDraws();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(color);
        Raylib.DrawMesh(g.Mesh, _material, RaylibSpace.ToNative(world));
    }

    /// <summary>Leaves GL as Raylib's own drawing expects it after a run of direct draws.</summary>
    private void EndDirectDraws()
    {
        if (_boundShader == null)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _boundShader = null;
        _boundTexture = uint.MaxValue;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _effects.Dispose();
        _shader.Dispose();
        _dissolveShader.Dispose();
        // The material's maps array is ours; its shader and textures are freed above.
        Raylib.MemFree(_material.Maps);
    }

    private readonly record struct TransparentItem(MeshRenderer Renderer, EngineColor Color, float Depth, RenderMode Mode);

    private sealed class TransparentFarFirst : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b) => b.Depth.CompareTo(a.Depth);
    }
}
