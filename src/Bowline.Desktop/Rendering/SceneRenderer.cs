using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Bowline.Engine.Rendering.Camera;
using EngineColor = Bowline.Engine.Mathematics.Color;
using EngineMaterial = Bowline.Engine.Rendering.Material;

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

    /// <summary>Objects smaller than this many pixels of radius on screen are not drawn: a pixel of colour is not worth their triangles.</summary>
    public const float MinPixelRadius = 1.5f;

    /// <summary>Objects smaller than this many pixels of radius on screen are drawn with their low-detail meshes (built-in round shapes, and meshes that have one).</summary>
    public const float LowDetailPixelRadius = 24f;

    /// <summary>
    /// Built-in round shapes thinner than this many pixels of radius on screen get the coarsest
    /// mesh. The bounds' radius above overstates a long thin shape's girth: a squad's fingers are
    /// a few pixels thick, and at the low detail they were half the frame's triangles.
    /// </summary>
    public const float TinyPixelRadius = 8f;

    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly SceneShaders _shaders;
    private readonly EffectsRenderer _effects;
    private readonly Text3DRenderer _text;
    private readonly MeshBatcher _batcher = new();
    private readonly SkyRenderer _sky = new();
    private readonly RlMaterialHolder _fallback = new();
    private readonly Texture2D _white;
    private ViewInfo _view;
    private Matrix4x4 _viewProjection;
    private Vector3 _towardsLight, _lightColor, _ambient;
    private Vector4 _fogColor;
    private Vector2 _fogRange;

    // The biggest opaque plane drawn this frame (the lawn): the sky is cut where it hides it.
    private bool _hasGround;
    private float _groundArea;
    private Matrix4x4 _groundWorld;

    public SceneRenderer(GameFont font)
    {
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shaders = new SceneShaders(_white.Id);
        if (!_shaders.IsLit)
            Bowline.Engine.Logging.Log.Warning("The scene shader did not compile: drawing unlit.");
        _effects = new EffectsRenderer(font);
        _text = new Text3DRenderer(font, _textures);
    }

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnMeshes { get; private set; }

    public int CulledMeshes { get; private set; }

    /// <summary>GPU draw calls the meshes took in the last frame (after instancing).</summary>
    public int MeshDrawCalls => _batcher.DrawCalls;

    /// <summary>Vertices of the sky polygon in the last frame: 4 uncut, fewer or 5 when the ground hides part of it.</summary>
    public int SkyVertices => _sky.LastVertexCount;

    /// <summary>Mesh triangles sent in the last frame.</summary>
    public long MeshTriangles => _batcher.Triangles;

    public bool IsLit => _shaders.IsLit;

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

        DrawBackground(cam);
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

        _shaders.SetFrame(_viewProjection, _towardsLight, _lightColor, _ambient, _view.Position, _view.Forward, _fogColor, _fogRange);
        DrawMeshes(registry);
        PassCounter? passes = PassCounter.Current;
        passes?.Mark(FramePass.Opaque);
        _batcher.DrawOpaque(_shaders, _fallback);
        if (cam.SkyGradient)
        {
            passes?.Mark(FramePass.Sky);
            DrawSky(cam);
        }

        passes?.Mark(FramePass.Transparent);
        _batcher.DrawTransparent(_shaders, _fallback);

        Rlgl.DrawRenderBatchActive();
        passes?.Mark(FramePass.Effects);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _effects.DrawLines(registry, _view);
        _effects.DrawTrails(registry, _view);
        _effects.DrawParticles(registry, _view);
        if (passes != null)
        {
            // Counting apart needs the effects drawn first; without counting they share a batch.
            Rlgl.DrawRenderBatchActive();
            passes.Mark(FramePass.SceneText);
        }

        _text.Draw(registry, _view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        DebugDrawRenderer.Draw(Bowline.Engine.Debugging.DebugDraw.Of(world));
        Raylib.EndMode3D();
    }

    private static void DrawBackground(EngineCamera cam)
    {
        EngineColor clear = cam.SkyGradient ? EngineColor.Lerp(cam.SkyTopColor, cam.SkyBottomColor, 0.5f) : cam.BackgroundColor;
        Raylib_cs.Color c = RaylibSpace.ToRaylib(clear.WithAlpha(1f));
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (!Hosting.GlInfo.ClearAll())
            Rlgl.ClearScreenBuffers();
    }

    private void DrawSky(EngineCamera cam)
    {
        Raylib_cs.Color top = RaylibSpace.ToRaylib(cam.SkyTopColor.WithAlpha(1f)), bottom = RaylibSpace.ToRaylib(cam.SkyBottomColor.WithAlpha(1f));
        _sky.Draw(_view, top, bottom, _hasGround, _groundWorld, _effects.SolidTexture, _effects.SolidUv);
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
            PixelsPerUnitAtDepthOne = height * 0.5f / tanY,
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
        _fogColor = new Vector4(_view.FogColor.R, _view.FogColor.G, _view.FogColor.B, 1f);
        _fogRange = fog;
        _towardsLight = -RaylibSpace.ToRaylib(dir);
        _lightColor = new Vector3(lc.R, lc.G, lc.B);
        _ambient = new Vector3(ambient.R, ambient.G, ambient.B);
    }

    private void DrawMeshes(RenderRegistry registry)
    {
        IReadOnlyList<MeshRenderer> renderers = registry.MeshRenderers;
        _batcher.Clear();
        _hasGround = false;
        _groundArea = 0f;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Visible || (r.Mesh == null && r.Primitive == null))
                continue;
            Bounds b = r.GetWorldBounds();
            Vector3 center = b.Center;
            float radius = b.Size.Length() * 0.5f;
            if (!_view.SphereVisible(center, radius) || _view.TooSmall(center, radius, MinPixelRadius))
            {
                CulledMeshes++;
                continue;
            }

            EngineMaterial? m = r.Material;
            EngineColor color = r.ResolveColor(EngineMaterial.MainColorName, m?.Color ?? EngineColor.White);
            color *= r.ResolveColor(TintColorName, EngineColor.White);
            color = color.WithAlpha(color.A * r.ResolveFloat(AlphaName, 1f) * r.ViewFade);
            RenderMode mode = m?.RenderMode ?? RenderMode.Opaque;
            if (mode == RenderMode.Opaque && color.A < 0.995f)
                mode = RenderMode.Transparent;
            if (mode == RenderMode.Transparent && color.A <= 0.003f)
                continue;
            float dissolve = r.ResolveFloat(DissolveName, 1f);
            if (dissolve <= 0f)
                continue;

            bool small = _view.TooSmall(center, radius, LowDetailPixelRadius);
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            GpuMesh g = r.Mesh != null
                ? _meshes.Get(small && r.LowDetailMesh != null ? r.LowDetailMesh : r.Mesh)
                : _meshes.Primitive(r.Primitive!.Value, !small ? PrimitiveDetail.Full : Thin(world, center) ? PrimitiveDetail.Tiny : PrimitiveDetail.Low);
            if (g.Empty || g.Mesh.VaoId == 0)
                continue;
            EngineColor emission = r.ResolveColor(EngineMaterial.EmissionColorName, EngineColor.Black);
            Vector2 scale = m?.TextureScale ?? Vector2.One, offset = m?.TextureOffset ?? Vector2.Zero;
            Texture2D tex = m?.Texture != null ? _textures.Get(m.Texture) : _white;
            var data = new InstanceData
            {
                Model = RaylibSpace.ToRaylib(world),
                Color = color.ToVector4(),
                EmissionDissolve = new Vector4(emission.R, emission.G, emission.B, dissolve),
                TexScaleOffset = new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            };
            float depth = Vector3.Dot(center - _view.GamePosition, _view.GameForward);
            // See-through objects go back to front by their centres. Opaque ones go by their far
            // side: small things nearest first, and the big surfaces they stand on (ground, road)
            // last, so the depth test spares the pixels those would have shaded for nothing.
            depth += mode == RenderMode.Opaque ? radius : r.SortingOffset;
            _batcher.Add(g, tex, dissolve < 0.999f, world.GetDeterminant() < 0f, mode, depth, data);
            if (mode == RenderMode.Opaque && dissolve >= 0.999f && IsPlane(r))
                NoteGround(world);
            DrawnMeshes++;
        }

        _batcher.Prepare(_shaders.IsLit);
    }

    // A built-in shape's girth is its middle axis (the unit shapes are half a unit in radius):
    // the long axis of a finger or the flat one of a palm says little about its sides on screen.
    private bool Thin(in Matrix4x4 world, Vector3 center)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float middle = MathF.Max(MathF.Min(x, y), MathF.Min(MathF.Max(x, y), z));
        return _view.TooSmall(center, 0.5f * MathF.Sqrt(middle), TinyPixelRadius);
    }

    // The built-in plane, or a flat mesh on the same unit square (a lawn with a hole cut in it).
    private static bool IsPlane(MeshRenderer r)
    {
        if (r.Primitive == PrimitiveType.Plane)
            return true;
        if (r.Mesh == null)
            return false;
        Bounds b = r.Mesh.LocalBounds;
        return MathF.Abs(b.Size.Y) < 1e-5f && MathF.Abs(b.Size.X - 1f) < 1e-4f && MathF.Abs(b.Size.Z - 1f) < 1e-4f && b.Center.LengthSquared() < 1e-8f;
    }

    private void NoteGround(in Matrix4x4 world)
    {
        float area = Vector3.Cross(new Vector3(world.M31, world.M32, world.M33), new Vector3(world.M11, world.M12, world.M13)).Length();
        if (area <= _groundArea)
            return;
        _groundArea = area;
        _groundWorld = world;
        _hasGround = true;
    }

    public void Dispose()
    {
        _sky.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _effects.Dispose();
        _shaders.Dispose();
        _batcher.Dispose();
        _fallback.Dispose();
    }
}
