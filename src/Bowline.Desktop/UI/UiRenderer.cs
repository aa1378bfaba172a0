/*
 * Turns the UI model into Raylib calls once per Draw, which walks the canvases and sends each
 * image or text to its own drawing path. Draw first sets the screen height and then, for each
 * canvas, the scales that ToScreen and the drawing helpers read, so those helpers only give right
 * results while Draw is running. Images become rectangles, outlines, painted icons or a triangle
 * fan for radial fills. Texts go through a cache of layouts that is refilled when an input changes
 * and thinned out as texts go unused.
 */
using System.Numerics;
using Bowline.Desktop.Rendering;
using Bowline.Engine;
using Bowline.Engine.UI;
using Raylib_cs;
using EngineColor = Bowline.Engine.Mathematics.Color;
using EngineImage = Bowline.Engine.UI.Image;
using EngineText = Bowline.Engine.UI.Text;
using Rect = Bowline.Engine.UI.Rect;

namespace Bowline.Desktop.UI;

/// <summary>
/// Draws every enabled canvas over the scene, lowest sort order first, each depth-first as the UI
/// model orders its graphics: images (plain, rounded, textured, icon sprites; horizontal, vertical
/// and radial fills; outlines) and rich text with inline sprites. Canvas rects have a bottom-left
/// origin in canvas units; they are scaled to pixels and flipped to Raylib's top-left screen here.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const int RlTriangles = 0x0004;

    /// <summary>
    /// Eight offsets of length 1, scaled by the outline width in DrawText. The diagonals use
    /// 0.7071, about 1/√2, so their copies lie as far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly GameFont _font;
    private readonly TextureCache _textures = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new(256);
    /// <summary>
    /// Layouts kept between frames, keyed by text component. An entry keeps its text reachable
    /// until EvictLayouts removes it.
    /// </summary>
    private readonly Dictionary<EngineText, TextLayout> _layouts = new();
    private readonly List<EngineText> _evict = new();
    /// <summary>
    /// Reused by each radial fill to avoid allocating; its points are valid only until the next
    /// DrawRadial.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxRadialPoints];
    private float _screenHeight;
    /// <summary>
    /// Pixels per canvas unit for the canvas being drawn; it changes from one canvas to the next
    /// within a frame.
    /// </summary>
    private float _scale;
    private float _textScale = 1f;
    /// <summary>
    /// Counts calls to Draw and serves as the clock for the age of cached layouts.
    /// </summary>
    private int _frame;

    public UiRenderer(GameFont font, SpriteIconRegistry? icons = null)
    {
        _font = font;
        Icons = icons ?? SpriteIconRegistry.CreateDefault();
    }

    /// <summary>Painters for sprites that have no texture.</summary>
    public SpriteIconRegistry Icons { get; }

    /// <summary>
    /// Images and texts that passed the early tests in the latest Draw, which starts it again from
    /// 0. A text counts once, however many pieces it has.
    /// </summary>
    public int DrawnGraphics { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _frame++;
        _textures.BeginFrame();
        _screenHeight = height;
        DrawnGraphics = 0;
        _font.UseForShapes();
        UIRegistry.Of(world).GetCanvasesInDrawOrder(_canvases);
        if (_canvases.Count == 0)
            return;
        // Batched shapes are drawn with the GPU state in force when the batch is flushed, so what
        // is pending goes out before culling is switched off. Culling has to be off because a
        // radial fan's winding follows its fill direction, and one of the two directions would
        // vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            _scale = canvas.ComputeScaleFactor(width, height);
            _textScale = canvas.TextScale;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            for (int g = 0; g < _graphics.Count; g++)
            {
                // Graphics that are neither image nor text are passed over.
                Graphic graphic = _graphics[g];
                if (graphic is EngineImage image)
                    DrawImage(image);
                else if (graphic is EngineText text)
                    DrawText(text);
            }
        }

        // Flushes the UI while culling is still off; with these two lines swapped, fans still in
        // the batch could be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (_frame % 300 == 0)
            EvictLayouts();
    }

    /// <summary>A canvas rect in pixels with a top-left origin.</summary>
    private Rectangle ToScreen(Rect r) =>
        new(r.X * _scale, _screenHeight - (r.Y + r.Height) * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>
    /// Scales first, then flips y: at scale 2 on a 720 pixel high screen, canvas point (10, 20)
    /// becomes (20, 680).
    /// </summary>
    private Vector2 ToScreen(Vector2 p) => new(p.X * _scale, _screenHeight - p.Y * _scale);

    private void DrawImage(EngineImage image)
    {
        if (image.OutlineOnly)
        {
            DrawOutlineOnly(image);
            return;
        }

        EngineColor color = image.GetDrawColor();
        // One step of an 8-bit alpha is about 0.0039, so this drops what would be practically
        // invisible.
        if (color.A <= 0.004f)
            return;
        Rect rect = image.RectTransform.GetWorldRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        Sprite? sprite = image.Sprite;
        // The aspect fit comes before the fill, so that a partial fill cuts the fitted picture and
        // not the box around it.
        if (sprite != null && image.PreserveAspect)
            rect = FitAspect(rect, sprite.AspectRatio);
        // A full image counts as unfilled, so a radial one at 1 takes the plain path below, with
        // its corners and outline.
        ImageFillMethod fill = image.FillAmount >= 1f ? ImageFillMethod.None : image.FillMethod;
        if (fill != ImageFillMethod.None && image.FillAmount <= 0f)
            return;
        Color tint = RaylibSpace.ToRaylib(color);
        DrawnGraphics++;

        if (fill == ImageFillMethod.Radial360)
        {
            DrawRadial(image, rect, sprite, tint);
            return;
        }

        Rect uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        // Cuts rect and texture region by the same share, so the picture is cropped, not squeezed:
        // a 200 wide rect filled to 0.25 from origin 0 keeps its left 50 units and the left
        // quarter of the texture.
        if (fill != ImageFillMethod.None)
            FillGeometry.Linear(rect, uv, fill, image.FillOrigin, image.FillAmount, out rect, out uv);
        Rectangle dst = ToScreen(rect);
        if (sprite?.Texture != null)
        {
            Texture2D tex = _textures.Get(sprite.Texture);
            float degrees = image.RectTransform.GetWorldRotationDegrees();
            if (MathF.Abs(degrees) > 0.01f)
            {
                // Turned about its centre; raylib turns clockwise on a y-down screen.
                Vector2 half = new(dst.Width * 0.5f, dst.Height * 0.5f);
                // DrawTexturePro places the pivot at the rectangle's X and Y, so position and
                // pivot both move by half the size. With X 100 and width 40 the pivot lands on 120
                // and the unturned left edge stays at 100.
                var centred = new Rectangle(dst.X + half.X, dst.Y + half.Y, dst.Width, dst.Height);
                Raylib.DrawTexturePro(tex, SourceRect(tex, uv), centred, half, -degrees, tint);
            }
            else
            {
                Raylib.DrawTexturePro(tex, SourceRect(tex, uv), dst, Vector2.Zero, 0f, tint);
            }
        }
        else if (sprite != null && Icons.TryGet(sprite.IconId, sprite.Name, out SpriteIconPainter painter))
        {
            painter(dst, tint);
        }
        else
        {
            float radius = image.CornerRadius * _scale;
            if (radius > 0.5f)
            {
                // Raylib takes the corner radius as a share of half the shorter side. A radius of
                // 10 on a 100 by 40 rectangle gives 20 / 40 = 0.5; a radius of 30 would give 1.5
                // and is held at 1, which makes fully round ends.
                float roundness = MathF.Min(1f, 2f * radius / MathF.Min(dst.Width, dst.Height));
                Raylib.DrawRectangleRounded(dst, roundness, 8, tint);
                if (image.OutlineWidth > 0f)
                    Raylib.DrawRectangleRoundedLinesEx(dst, roundness, 8, image.OutlineWidth * _scale, OutlineTint(image.OutlineColor, color.A));
                // Leaves before the square outline below, which would draw corners outside the
                // rounded ones.
                return;
            }

            Raylib.DrawRectangleRec(dst, tint);
        }

        if (image.OutlineWidth > 0f)
            Raylib.DrawRectangleLinesEx(dst, image.OutlineWidth * _scale, OutlineTint(image.OutlineColor, color.A));
    }

    private void DrawOutlineOnly(EngineImage image)
    {
        Rect rect = image.RectTransform.GetWorldRect();
        float width = image.OutlineWidth * _scale;
        // Tests the outline's own width and alpha, because DrawImage branches here before it looks
        // at the fill colour.
        if (rect.Width <= 0f || rect.Height <= 0f || width <= 0f || image.OutlineColor.A <= 0.004f)
            return;
        DrawnGraphics++;
        Rectangle dst = ToScreen(rect);
        Color tint = OutlineTint(image.OutlineColor, image.GetDrawColor().A);
        float radius = image.CornerRadius * _scale;
        if (radius > 0.5f)
            Raylib.DrawRectangleRoundedLinesEx(dst, MathF.Min(1f, 2f * radius / MathF.Min(dst.Width, dst.Height)), 8, width, tint);
        else
            Raylib.DrawRectangleLinesEx(dst, width, tint);
    }

    private static Color OutlineTint(EngineColor outline, float alpha) => RaylibSpace.ToRaylib(outline, alpha);

    private static Rect FitAspect(Rect r, float aspect)
    {
        // Guards the division by the aspect below; such a sprite simply fills the rect.
        if (aspect <= 0f)
            return r;
        float w = r.Width, h = r.Height;
        // Shrinks whichever side is too long and centres the result: a 200 by 100 rect with aspect
        // 1 becomes 100 by 100, moved right by 50. The height must be above 0, which DrawImage has
        // checked.
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>Pixel region of a texture for a UV rect with a bottom-left origin (texture rows are stored top first).</summary>
    private static Rectangle SourceRect(Texture2D tex, Rect uv) =>
        new(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);

    private void DrawRadial(EngineImage image, Rect rect, Sprite? sprite, Color tint)
    {
        int n = FillGeometry.Radial(rect, image.FillOrigin, image.FillClockwise, image.FillAmount, _fan);
        if (n < 3)
            return;
        Rect uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        // Without a texture the fan samples Raylib's default white one, so the tint alone gives
        // the colour.
        uint texId = sprite?.Texture != null ? _textures.Get(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Each triangle joins the centre to two neighbouring rim points. A quarter fill from the
        // bottom has centre, start, one corner and end, so 4 points make 2 triangles.
        for (int i = 1; i + 1 < n; i++)
        {
            // Makes room for a whole triangle first, so that a full batch is never flushed between
            // its vertices.
            Rlgl.CheckRenderBatchLimit(3);
            FanVertex(_fan[0], rect, uv);
            FanVertex(_fan[i], rect, uv);
            FanVertex(_fan[i + 1], rect, uv);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void FanVertex(Vector2 p, Rect rect, Rect uv)
    {
        // Takes the point's position as a share of the whole rect, not of the shown part, so the
        // texture stays still while the sweep grows.
        float u = uv.X + (p.X - rect.X) / rect.Width * uv.Width;
        float v = uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height;
        Vector2 s = ToScreen(p);
        // The coordinate has to be set before the vertex, which picks up the current one. v is
        // flipped because texture rows are stored top first.
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private void DrawText(EngineText text)
    {
        EngineColor baseColor = text.GetDrawColor();
        if (baseColor.A <= 0.004f || text.Value.Length == 0)
            return;
        RectTransform rt = text.RectTransform;
        Rect rect = rt.GetWorldRect();
        Vector2 worldScale = rt.GetWorldScale();
        // Text size follows the vertical scale only; the absolute value keeps it positive on a
        // mirrored transform.
        float pixelScale = _scale * MathF.Abs(worldScale.Y);
        Rectangle box = ToScreen(rect);
        // The requested size is in pixels: font size 20 at pixel scale 2 and text scale 1.5 asks
        // for 60.
        TextLayout layout = GetLayout(text, box.Width, box.Height, text.FontSize * pixelScale * _textScale, pixelScale);
        DrawnGraphics++;

        float alpha = baseColor.A;
        EngineColor tint = text.Tint;
        float groupAlpha = CanvasGroup.GetEffectiveAlpha(text.Transform);
        float outline = text.OutlineWidth * pixelScale;
        Color outlineColor = RaylibSpace.ToRaylib(text.OutlineColor, alpha);
        IReadOnlyList<TextRun> runs = text.Runs;
        Font font = _font.Font;
        List<TextPiece> pieces = layout.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            TextPiece piece = pieces[p];
            // The unsigned comparison rejects negative and too large indexes in one test, since -1
            // turns into a huge number.
            if ((uint)piece.Run >= (uint)runs.Count)
                continue;
            TextRun run = runs[piece.Run];
            float x = box.X + piece.X, y = box.Y + piece.Top;
            if (piece.IsSprite)
            {
                var dst = new Rectangle(x, y, piece.Size, piece.Size);
                // Inline sprites keep their own colours: they take only the alpha of the tint and
                // the canvas group, not the text colour.
                Color spriteTint = RaylibSpace.ToRaylib(EngineColor.White, groupAlpha * tint.A);
                Sprite? sprite = text.ResolveSprite(run);
                if (sprite != null)
                    DrawInlineSprite(sprite, dst, spriteTint);
                else if (Icons.TryGet(run.SpriteIndex, run.SpriteName, out SpriteIconPainter icon))
                    icon(dst, spriteTint); // no sprite asset entry: the stock icon of that number
                continue;
            }

            // A run with its own colour bypasses the base colour, so tint and group alpha are
            // applied here: run alpha 1, tint alpha 0.5 and group alpha 0.5 give 0.25.
            EngineColor c = run.Color is { } rc ? (rc * tint).WithAlpha(rc.A * tint.A * groupAlpha) : baseColor;
            Color color = RaylibSpace.ToRaylib(c);
            bool bold = run.Bold || text.Bold;
            if (outline > 0.3f)
            {
                // The outline is the same characters drawn eight times around the spot, and must
                // come before the real ones to lie beneath them. A bold outlined character costs
                // 18 draws: 8 × 2 + 2.
                for (int d = 0; d < OutlineDirections.Length; d++)
                {
                    Vector2 o = OutlineDirections[d] * outline;
                    DrawChars(font, run.Text, piece.Start, piece.Length, x + o.X, y + o.Y, piece.Size, bold, outlineColor);
                }
            }

            DrawChars(font, run.Text, piece.Start, piece.Length, x, y, piece.Size, bold, color);
        }
    }

    private void DrawChars(Font font, string s, int start, int length, float x, float y, float size, bool bold, Color color)
    {
        int end = start + length;
        // Bold is a second copy shifted right, by 1.4 pixels at size 40 and never less than 0.6.
        // The pen does not move further for it, so bold text keeps the widths the layout was
        // measured with.
        float embolden = bold ? MathF.Max(0.6f, size * 0.035f) : 0f;
        for (int i = start; i < end; i++)
        {
            int cp = s[i];
            // Joins a surrogate pair into one codepoint and steps over its second half, which
            // would otherwise be drawn as a character of its own.
            if (char.IsHighSurrogate(s[i]) && i + 1 < end)
            {
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
            }

            if (cp != ' ')
            {
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
                if (embolden > 0f)
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(x + embolden, y), size, color);
            }

            x += _font.Advance(cp, size);
        }
    }

    private void DrawInlineSprite(Sprite? sprite, Rectangle dst, Color tint)
    {
        if (sprite == null)
            return;
        // A texture wins over an icon painter; a sprite with neither leaves its space in the line
        // empty.
        if (sprite.Texture != null)
        {
            Texture2D tex = _textures.Get(sprite.Texture);
            Raylib.DrawTexturePro(tex, SourceRect(tex, sprite.UvRect), dst, Vector2.Zero, 0f, tint);
        }
        else if (Icons.TryGet(sprite.IconId, sprite.Name, out SpriteIconPainter painter))
        {
            painter(dst, tint);
        }
    }

    private TextLayout GetLayout(EngineText text, float boxW, float boxH, float size, float pixelScale)
    {
        if (!_layouts.TryGetValue(text, out TextLayout? layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }

        // Stamped on cache hits too, otherwise a text that stays on screen unchanged would be
        // evicted.
        layout.LastUsedFrame = _frame;
        // Folds the remaining layout inputs into one number. A new input that affects layout must
        // be added here or to the test below, or old layouts will be kept.
        int settings = HashCode.Combine(text.Alignment, text.WordWrap, text.AutoSize, text.MinFontSize, pixelScale, _textScale);
        if (layout.Version != text.Version || layout.BoxWidth != boxW || layout.BoxHeight != boxH || layout.RequestedSize != size || layout.Settings != settings)
        {
            LayOut(text, _font, boxW, boxH, size, pixelScale, _textScale, layout);
            // The inputs are recorded only after the layout succeeded, so an exception leaves the
            // old ones in place and the next draw tries again.
            layout.Version = text.Version;
            layout.BoxWidth = boxW;
            layout.BoxHeight = boxH;
            layout.RequestedSize = size;
            layout.Settings = settings;
        }

        return layout;
    }

    /// <summary>How a text is laid out in its box, the same for drawing and for the text-size checks.</summary>
    public static void LayOut(EngineText text, ITextMeasurer measurer, float boxW, float boxH, float size, float pixelScale, float textScale, TextLayout layout)
    {
        // A larger text size may shrink back to the text's own floor to stay in its box (and so off
        // its neighbours); the second pass below keeps it from ending under the default size's fit.
        TextLayoutBuilder.Layout(text.Runs, measurer, boxW, boxH, size, pixelScale, text.Alignment, text.WordWrap, text.AutoSize, MinimumSize(text, pixelScale, textScale), layout);
        // Without auto-size nothing shrinks, and at a text scale of 1 or less the first pass did
        // not start above the default size.
        if (!text.AutoSize || textScale <= 1f)
            return;

        // Shrinking to fit goes in steps, so a larger start can land a little below what the
        // default size fits: a larger text size never makes a text smaller than the default.
        _scratchLayout ??= new TextLayout();
        // Finds what the default size would fit. Each step multiplies by 0.92, so with a default
        // of 20 and scale 1.5 the first pass tries 30, 27.6, 25.4, 23.4, 21.5 and 19.8, and can
        // end just under a 20 that fits.
        TextLayoutBuilder.Layout(text.Runs, measurer, boxW, boxH, size / textScale, pixelScale, text.Alignment, text.WordWrap, true, text.MinFontSize * pixelScale, _scratchLayout);
        // Lays out once more at exactly the better size, with auto-size off so that it does not
        // shrink again.
        if (_scratchLayout.FontSize > layout.FontSize)
            TextLayoutBuilder.Layout(text.Runs, measurer, boxW, boxH, _scratchLayout.FontSize, pixelScale, text.Alignment, text.WordWrap, false, 0f, layout);
    }

    /// <summary>The smallest size a text may shrink to, in pixels: its floor, smaller with a smaller text size but not larger with a larger one.</summary>
    public static float MinimumSize(EngineText text, float pixelScale, float textScale) =>
        text.MinFontSize * pixelScale * MathF.Min(1f, textScale);

    /// <summary>
    /// One per thread, because LayOut is static and may be called without a renderer. It is created
    /// on first use, as an initializer would run on one thread only, and each use overwrites it.
    /// </summary>
    [ThreadStatic]
    private static TextLayout? _scratchLayout;

    private void EvictLayouts()
    {
        _evict.Clear();
        foreach (KeyValuePair<EngineText, TextLayout> kv in _layouts)
        {
            // A layout last used at frame 250 survives the pass at 300 and goes at 600, while one
            // of a destroyed text goes at the next pass whatever its age. Removal costs only a new
            // layout if the text is drawn again.
            if (_frame - kv.Value.LastUsedFrame > 300 || kv.Key.IsDestroyed)
                _evict.Add(kv.Key);
        }

        for (int i = 0; i < _evict.Count; i++)
            _layouts.Remove(_evict[i]);
        // Emptied at once so the list does not keep removed texts in memory until the next pass.
        _evict.Clear();
    }

    /// <summary>
    /// Releases only the texture cache created here; the font was handed in and is left alone.
    /// </summary>
    public void Dispose() => _textures.Dispose();
}
