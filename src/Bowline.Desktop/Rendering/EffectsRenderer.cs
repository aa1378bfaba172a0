/*
 * Builds textured quads for lines, trails and particles from the engine's render registry and
 * sends them through QuadBatch. The constructor settles the textures and coordinates that the draw
 * methods share. DrawLines and DrawTrails cut their point lists into pieces for Segment, which
 * turns each piece towards the eye; DrawParticles makes its quads directly. Fog and culling work
 * on game positions, and conversion to Raylib's space comes after them. Each draw method returns
 * on an empty list before Begin and skips hidden items with continue, so a Begin is matched by its
 * End.
 */
using System.Numerics;
using Bowline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Bowline.Engine.Mathematics.Color;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Lines and trails as camera-facing ribbons and particles as soft round billboards, all through
/// Raylib's batch so hundreds of them cost a handful of draw calls.
/// </summary>
internal sealed unsafe class EffectsRenderer : IDisposable
{
    /// <summary>
    /// Set only when this class makes its own dot; with the font's atlas it stays zero, which tells
    /// Dispose there is nothing to free.
    /// </summary>
    private readonly Texture2D _dot;
    private readonly uint _white;
    private readonly uint _dotTexture;
    private readonly Vector2 _whiteUv;
    private readonly float _du0, _dv0, _du1, _dv1;

    /// <summary>
    /// With a font atlas that has its white patch and dot, ribbons and particles sample it, so
    /// they and the scene text are one draw call; otherwise they use textures of their own.
    /// </summary>
    public EffectsRenderer(GameFont font)
    {
        if (font.HasEffectRegions)
        {
            // Only the id is borrowed: the atlas still belongs to the font, which must stay loaded
            // while this renderer draws.
            _white = font.Font.Texture.Id;
            _dotTexture = font.Font.Texture.Id;
            font.Uv(font.WhiteRect, out float wu0, out float wv0, out float wu1, out float wv1);
            // The middle of the patch, used for all four corners of a ribbon quad, so filtering
            // does not pull in neighbouring texels.
            _whiteUv = new Vector2((wu0 + wu1) * 0.5f, (wv0 + wv1) * 0.5f);
            font.Uv(font.DotRect, out _du0, out _dv0, out _du1, out _dv1);
            return;
        }

        _white = Rlgl.GetTextureIdDefault();
        _whiteUv = new Vector2(0.5f, 0.5f);
        // The dot fills its whole texture here, so the coordinates run from 0 to 1; _du0 and _dv0
        // keep their default 0.
        _du1 = 1f;
        _dv1 = 1f;
        const int size = 64;
        Image img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var px = (Color*)img.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Texel centres mapped to -1..1, symmetric about the middle: x = 0 gives about
                // -0.984 and x = 63 about 0.984.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to two thirds of the radius, then falling to 0 at the rim; squaring
                // softens the edge. At d = 0.8, a is 0.6 and the alpha byte about 91.
                float a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255f));
            }
        }

        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref _dot);
        TextureCache.SetFilter(_dot.Id, point: false);
        _dotTexture = _dot.Id;
    }

    /// <summary>The texture and texel that draw solid colour (the sky, ribbons).</summary>
    public uint SolidTexture => _white;

    public Vector2 SolidUv => _whiteUv;

    /// <summary>
    /// Quads sent by the latest DrawParticles call, after hidden, culled and faded particles are
    /// left out.
    /// </summary>
    public int DrawnParticles { get; private set; }

    public void DrawLines(RenderRegistry registry, in ViewInfo view)
    {
        IReadOnlyList<LineRenderer> lines = registry.Lines;
        if (lines.Count == 0)
            return;
        QuadBatch.Begin(_white);
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer l = lines[i];
            if (!l.Visible)
                continue;
            int n = l.PositionCount;
            Vector3 first = l.GetWorldPosition(0);
            // One fog value, taken at the first point, colours the whole line; trails work it out
            // per point instead.
            EngineColor c = view.Fogged(l.Color, Vector3.Distance(first, view.GamePosition));
            Color rc = RaylibSpace.ToRaylib(c);
            Vector3 prev = first;
            for (int k = 1; k < n; k++)
            {
                Vector3 next = l.GetWorldPosition(k);
                Segment(prev, next, l.Width, rc, rc, view);
                prev = next;
            }

            // Two points are already joined by the loop above, so closing them would draw the same
            // segment twice.
            if (l.Loop && n > 2)
                Segment(prev, first, l.Width, rc, rc, view);
        }

        QuadBatch.End();
    }

    public void DrawTrails(RenderRegistry registry, in ViewInfo view)
    {
        IReadOnlyList<TrailRenderer> trails = registry.Trails;
        if (trails.Count == 0)
            return;
        QuadBatch.Begin(_white);
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer t = trails[i];
            if (!t.Visible)
                continue;
            int n = t.PointCount;
            Vector3 prev = t.GetPoint(0).Position;
            Color prevColor = RaylibSpace.ToRaylib(view.Fogged(t.GetColorAt(0), Vector3.Distance(prev, view.GamePosition)));
            for (int k = 1; k < n; k++)
            {
                // The newest end follows the object's current position instead of its last stored
                // point, so the ribbon stays attached to it.
                Vector3 next = k == n - 1 ? t.Transform.Position : t.GetPoint(k).Position;
                Color nextColor = RaylibSpace.ToRaylib(view.Fogged(t.GetColorAt(k), Vector3.Distance(next, view.GamePosition)));
                // Thin towards the tail so the ribbon reads as motion rather than a bar.
                float w0 = t.Width * (0.35f + 0.65f * (k - 1) / (n - 1f));
                // k runs only when n is at least 2, so n - 1 is not zero. With three points the
                // widths are 0.35, 0.675 and 1 times Width, and each piece starts as wide as the
                // last one ended.
                float w1 = t.Width * (0.35f + 0.65f * k / (n - 1f));
                Segment(prev, next, w0, w1, prevColor, nextColor, view);
                prev = next;
                prevColor = nextColor;
            }
        }

        QuadBatch.End();
    }

    public void DrawParticles(RenderRegistry registry, in ViewInfo view)
    {
        IReadOnlyList<ParticleSystem> systems = registry.ParticleSystems;
        // Reset before the early return, so a frame without systems reports 0 and not the previous
        // count.
        DrawnParticles = 0;
        if (systems.Count == 0)
            return;
        QuadBatch.Begin(_dotTexture);
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            if (!ps.Visible)
                continue;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            Matrix4x4 toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            Particle[] buffer = ps.ParticleBuffer;
            int count = ps.ParticleCount;
            for (int k = 0; k < count; k++)
            {
                ref Particle p = ref buffer[k];
                // Local particles move with their transform, but Size is used as it is, so the
                // transform's scale spreads them without enlarging them.
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float half = p.Size * 0.5f;
                // The dot is clear beyond its radius, so a sphere of half the size covers what can
                // be seen, though the quad's corners reach further.
                if (half <= 0f || !view.SphereVisible(pos, half))
                    continue;
                EngineColor c = view.Fogged(p.Color, Vector3.Distance(pos, view.GamePosition));
                // About one step of an 8-bit alpha (1/255 is 0.0039), so what is dropped would
                // hardly show.
                if (c.A <= 0.004f)
                    continue;
                Vector3 r = RaylibSpace.ToRaylib(pos);
                Vector3 dx = view.Right * half, dy = view.Up * half;
                QuadBatch.Quad(r - dx + dy, r + dx + dy, r + dx - dy, r - dx - dy, RaylibSpace.ToRaylib(c), _du0, _dv0, _du1, _dv1);
                DrawnParticles++;
            }
        }

        QuadBatch.End();
    }

    private void Segment(Vector3 a, Vector3 b, float width, Color ca, Color cb, in ViewInfo view) =>
        Segment(a, b, width, width, ca, cb, view);

    private void Segment(Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb, in ViewInfo view)
    {
        Vector3 ra = RaylibSpace.ToRaylib(a), rb = RaylibSpace.ToRaylib(b);
        Vector3 along = rb - ra;
        // Uses view.Position, which must be in the same Raylib space as ra; GamePosition goes with
        // unconverted points.
        Vector3 toEye = view.Position - ra;
        Vector3 side = Vector3.Cross(along, toEye);
        float len = side.Length();
        // The cross product vanishes when the piece has no length or points straight at the eye;
        // dividing by it would give invalid corners, so nothing is drawn.
        if (len < 1e-6f)
            return;
        side /= len;
        Vector3 sa = side * (wa * 0.5f), sb = side * (wb * 0.5f);
        QuadBatch.Quad(ra - sa, ra + sa, rb + sb, rb - sb, ca, cb, _whiteUv);
    }

    public void Dispose()
    {
        if (_dot.Id != 0)
            Raylib.UnloadTexture(_dot);
    }
}
