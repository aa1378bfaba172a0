using System.Numerics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Raylib_cs;
using EngineColor = Bowline.Engine.Mathematics.Color;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Scene text as glyph quads in 3D, facing the camera unless told otherwise. Every label gets an
/// outline (its own, or a thin dark one) so it reads over a bright sky or a busy road. A label's
/// size on screen is bounded (<see cref="WorldTextFit"/>), and a "&lt;sprite=N&gt;" tag draws the
/// world's sprite N (the coin of a reward text) in the line, one line high.
/// </summary>
internal sealed unsafe class Text3DRenderer
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>Labels shorter than this many pixels on screen are not drawn: a smudge, not a number.</summary>
    public const float MinPixelHeight = 2.5f;

    /// <summary>Outlines thinner than this many pixels on screen are left out.</summary>
    public const float MinOutlinePixels = 0.5f;

    private readonly GameFont _font;
    private readonly TextureCache? _textures;
    private readonly List<InlineIcon> _icons = new();

    public Text3DRenderer(GameFont font, TextureCache? textures = null)
    {
        _font = font;
        _textures = textures;
    }

    private struct InlineIcon
    {
        public Vector3 TopLeft;
        public Vector3 Right;
        public Vector3 Up;
        public float Size;
        public int SpriteIndex;
        public SpriteAsset? Asset;
        public Color Tint;
    }

    public void Draw(RenderRegistry registry, in ViewInfo view)
    {
        IReadOnlyList<TextMesh3D> texts = registry.Texts;
        if (texts.Count == 0)
            return;
        Font font = _font.Font;
        QuadBatch.Begin(font.Texture.Id);
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh3D t = texts[i];
            if (!t.Visible || t.Text.Length == 0)
                continue;
            Vector3 pos = t.Transform.Position;
            Vector3 scale = t.Transform.LossyScale;
            float size = t.FontSize * MathF.Abs(scale.Y);
            float widthFit = t.MaxWidth > 0f && size > 0f ? FitFactor(WidestLine(t.Text, size), t.MaxWidth * MathF.Abs(scale.X)) : 1f;
            size *= widthFit;
            if (size <= 0f || !view.SphereVisible(pos, size * t.Text.Length))
                continue;
            float depth = Vector3.Dot(pos - view.GamePosition, view.GameForward);
            float screenHeight = view.PixelsPerUnitAtDepthOne * 2f * view.TanHalfFovY;
            float fitAlpha = WorldTextFit.Fit(size, depth, view.PixelsPerUnitAtDepthOne, screenHeight, _font.Font.BaseSize, out float fitted);
            if (fitAlpha <= 0.004f)
                continue;
            float shrink = fitted / size;
            size = fitted;
            // A label far down the road is a few pixels tall and its outline a fraction of one:
            // eight more copies of every glyph would shade nothing anyone can see.
            float pixelsPerUnit = view.PixelsPerUnitAtDepthOne / MathF.Max(depth, view.Near);
            if (size * pixelsPerUnit < MinPixelHeight)
                continue;
            Vector3 right, up;
            if (t.FaceCamera)
            {
                right = view.Right;
                up = view.Up;
            }
            else
            {
                right = RaylibSpace.ToRaylib(t.Transform.Right);
                up = RaylibSpace.ToRaylib(t.Transform.Up);
            }

            float distance = Vector3.Distance(pos, view.GamePosition);
            EngineColor color = view.Fogged(t.Color, distance);
            color = color.WithAlpha(color.A * fitAlpha * t.ViewFade);
            if (color.A <= 0.004f)
                continue;
            float outline = t.OutlineWidth > 0f ? t.OutlineWidth * MathF.Abs(scale.Y) * widthFit * shrink : size * 0.045f;
            EngineColor outlineColor = t.OutlineWidth > 0f ? t.OutlineColor : new EngineColor(0f, 0f, 0f, 0.55f);
            outlineColor = view.Fogged(outlineColor, distance).WithAlpha(outlineColor.A * color.A);
            Vector3 origin = RaylibSpace.ToRaylib(pos);
            Color oc = RaylibSpace.ToRaylib(outlineColor);
            int outlineCopies = outline * pixelsPerUnit < MinOutlinePixels ? 0 : OutlineDirections.Length;
            for (int d = 0; d < outlineCopies; d++)
            {
                Vector2 o = OutlineDirections[d] * outline;
                DrawString(font, t.Text, origin + right * o.X + up * o.Y, right, up, size, t.Alignment, oc, null);
            }

            SpriteAsset? asset = t.Text.Contains('<') ? SpriteAsset.GetDefault(t.World) : null;
            DrawString(font, t.Text, origin, right, up, size, t.Alignment, RaylibSpace.ToRaylib(color), asset);
        }

        QuadBatch.End();
        DrawIcons();
    }

    // Icons come after the glyphs: the batch draws one texture at a time.
    private void DrawIcons()
    {
        if (_icons.Count == 0)
            return;
        for (int i = 0; i < _icons.Count; i++)
        {
            InlineIcon icon = _icons[i];
            if (_textures == null || icon.Asset == null || !icon.Asset.TryGetSprite(icon.SpriteIndex, out Sprite sprite) || sprite.Texture == null)
                continue;
            Texture2D tex = _textures.Get(sprite.Texture);
            Bowline.Engine.UI.Rect uv = sprite.UvRect;
            Vector3 tl = icon.TopLeft;
            Vector3 tr = tl + icon.Right * icon.Size;
            Vector3 bl = tl - icon.Up * icon.Size;
            Vector3 br = bl + icon.Right * icon.Size;
            QuadBatch.Begin(tex.Id);
            QuadBatch.Quad(tl, tr, br, bl, icon.Tint, uv.X, 1f - uv.Y - uv.Height, uv.X + uv.Width, 1f - uv.Y);
            QuadBatch.End();
        }

        _icons.Clear();
    }

    // Line width with every sprite tag counted as one square icon.
    private float MeasureLine(string text, int start, int end, float size)
    {
        float width = 0f;
        int runStart = start;
        for (int i = start; i < end; i++)
        {
            int tag = text[i] == '<' ? InlineSpriteTag.Match(text, i, end, out _) : 0;
            if (tag == 0)
                continue;
            width += _font.Measure(text, runStart, i - runStart, size) + size + _font.Spacing(size);
            i += tag - 1;
            runStart = i + 1;
        }

        return width + _font.Measure(text, runStart, end - runStart, size);
    }

    /// <summary>How much a text of <paramref name="width"/> shrinks to fit <paramref name="maxWidth"/>: 1 when it fits already.</summary>
    internal static float FitFactor(float width, float maxWidth) => width > maxWidth && width > 0f ? maxWidth / width : 1f;

    private float WidestLine(string text, float size)
    {
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            widest = MathF.Max(widest, _font.Measure(text, start, end - start, size));
            start = end + 1;
        }

        return widest;
    }

    /// <summary>Lines centred vertically on the origin; each aligned left, centre or right of it.</summary>
    private void DrawString(Font font, string text, Vector3 origin, Vector3 right, Vector3 up, float size, TextAlignment align, Color color, SpriteAsset? icons)
    {
        float k = size / font.BaseSize;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
                lines++;
        }

        float texW = font.Texture.Width, texH = font.Texture.Height;
        float y = lines * size * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            float width = MeasureLine(text, start, end, size);
            float x = align == TextAlignment.Left ? 0f : align == TextAlignment.Right ? -width : -width * 0.5f;
            for (int i = start; i < end; i++)
            {
                int spriteIndex = 0;
                int tag = text[i] == '<' ? InlineSpriteTag.Match(text, i, end, out spriteIndex) : 0;
                if (tag > 0)
                {
                    // The outline passes leave a gap; the main pass queues the icon for it.
                    if (icons != null)
                    {
                        _icons.Add(new InlineIcon
                        {
                            TopLeft = origin + right * x + up * (y - size * 0.1f),
                            Right = right,
                            Up = up,
                            Size = size,
                            SpriteIndex = spriteIndex,
                            Asset = icons,
                            Tint = new Color((byte)255, (byte)255, (byte)255, color.A),
                        });
                    }

                    x += size + _font.Spacing(size);
                    i += tag - 1;
                    continue;
                }

                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end)
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                int gi = _font.GlyphIndex(cp);
                GlyphInfo g = font.Glyphs[gi];
                Rectangle rec = font.Recs[gi];
                if (cp != ' ' && rec.Width > 0f)
                {
                    float gx = x + g.OffsetX * k, gy = y - g.OffsetY * k;
                    float w = rec.Width * k, h = rec.Height * k;
                    Vector3 tl = origin + right * gx + up * gy;
                    Vector3 tr = tl + right * w;
                    Vector3 bl = tl - up * h;
                    Vector3 br = bl + right * w;
                    QuadBatch.Quad(tl, tr, br, bl, color, rec.X / texW, rec.Y / texH, (rec.X + rec.Width) / texW, (rec.Y + rec.Height) / texH);
                }

                x += _font.Advance(cp, size);
            }

            y -= size;
            start = end + 1;
        }
    }
}
