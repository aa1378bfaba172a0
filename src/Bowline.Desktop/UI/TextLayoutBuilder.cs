using Bowline.Engine.UI;

namespace Bowline.Desktop.UI;

/// <summary>
/// Lays rich-text runs out in a box: words wrap at the box width, explicit line breaks are kept,
/// inline sprites take a square of their run's size, lines share a baseline, and the block is
/// aligned in the box by its anchor. With auto-size the font shrinks step by step until the
/// block fits or reaches its minimum.
/// </summary>
public static class TextLayoutBuilder
{
    /// <summary>Line advance as a multiple of the line's largest size.</summary>
    public const float LineSpacing = 1.12f;

    /// <summary>Where the baseline sits in a glyph box, as a share of its size from the top.</summary>
    public const float Ascent = 0.78f;

    /// <summary>Room an inline sprite takes, as a multiple of its size.</summary>
    public const float SpriteAdvance = 1.1f;

    /// <summary>Lays out <paramref name="runs"/> in a box; <paramref name="pixelScale"/> is pixels per canvas unit, for runs that give an absolute size in canvas units.</summary>
    public static void Layout(
        IReadOnlyList<TextRun> runs, ITextMeasurer measure, float boxWidth, float boxHeight, float size, float pixelScale,
        TextAnchor alignment, bool wordWrap, bool autoSize, float minSize, TextLayout layout)
    {
        float s = size;
        for (int attempt = 0; attempt < 32; attempt++)
        {
            Place(runs, measure, boxWidth, wordWrap, s, size > 0f ? s / size * pixelScale : pixelScale, layout);
            if (!autoSize || s <= minSize)
                break;
            if (layout.Height <= boxHeight + 0.5f && layout.Width <= boxWidth + 0.5f)
                break;
            s = MathF.Max(minSize, s * 0.92f);
        }

        layout.FontSize = s;
        Align(layout, boxWidth, boxHeight, alignment);
    }

    private static void Place(IReadOnlyList<TextRun> runs, ITextMeasurer measure, float boxWidth, bool wrap, float s, float absoluteScale, TextLayout layout)
    {
        List<TextPiece> pieces = layout.Pieces;
        pieces.Clear();
        layout.LineWidths.Clear();
        var line = new LineState { Size = 0f };
        float y = 0f;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            float rs = run.Size > 0f ? run.Size * absoluteScale : s * run.SizeScale;
            if (rs <= 0f)
                continue;
            if (run.Kind == TextRunKind.Sprite)
            {
                float w = rs * SpriteAdvance;
                if (wrap && line.X > 0f && line.X + w > boxWidth)
                    y = FinishLine(layout, ref line, y, s);
                pieces.Add(new TextPiece(r, 0, 0, true, line.X + rs * 0.05f, 0f, rs, rs, layout.LineWidths.Count));
                line.X += w;
                line.Width = line.X;
                line.Size = MathF.Max(line.Size, rs);
                continue;
            }

            string text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    line.Size = MathF.Max(line.Size, rs);
                    y = FinishLine(layout, ref line, y, s);
                    i++;
                    continue;
                }

                int wordEnd = i;
                while (wordEnd < text.Length && text[wordEnd] != ' ' && text[wordEnd] != '\n')
                    wordEnd++;
                int spaceEnd = wordEnd;
                while (spaceEnd < text.Length && text[spaceEnd] == ' ')
                    spaceEnd++;
                if (wordEnd > i)
                {
                    float ww = measure.Measure(text, i, wordEnd - i, rs);
                    if (wrap && line.X > 0f && line.X + ww > boxWidth)
                        y = FinishLine(layout, ref line, y, s);
                    pieces.Add(new TextPiece(r, i, wordEnd - i, false, line.X, 0f, rs, ww, layout.LineWidths.Count));
                    line.X += ww;
                    line.Width = line.X;
                    line.Size = MathF.Max(line.Size, rs);
                }

                if (spaceEnd > wordEnd)
                {
                    // Spaces move the pen but never start a line or count towards its width.
                    if (line.X > 0f || line.Width > 0f)
                        line.X += measure.Measure(text, wordEnd, spaceEnd - wordEnd, rs);
                    line.Size = MathF.Max(line.Size, rs);
                }

                i = spaceEnd;
            }
        }

        if (line.Width > 0f || layout.LineWidths.Count == 0 || line.Size > 0f)
            y = FinishLine(layout, ref line, y, s);
        float widest = 0f;
        for (int i = 0; i < layout.LineWidths.Count; i++)
            widest = MathF.Max(widest, layout.LineWidths[i]);
        layout.Width = widest;
        layout.Height = y;
    }

    /// <summary>Gives the line's pieces their common baseline and moves down to the next line.</summary>
    private static float FinishLine(TextLayout layout, ref LineState line, float y, float baseSize)
    {
        int index = layout.LineWidths.Count;
        float lineSize = line.Size > 0f ? line.Size : baseSize;
        List<TextPiece> pieces = layout.Pieces;
        for (int p = pieces.Count - 1; p >= 0 && pieces[p].Line == index; p--)
        {
            TextPiece piece = pieces[p];
            pieces[p] = piece with { Top = y + (lineSize - piece.Size) * Ascent };
        }

        layout.LineWidths.Add(line.Width);
        line = new LineState();
        return y + lineSize * LineSpacing;
    }

    private static void Align(TextLayout layout, float boxWidth, float boxHeight, TextAnchor alignment)
    {
        float h = alignment.Horizontal();
        float dy = (boxHeight - layout.Height) * (1f - alignment.Vertical());
        List<TextPiece> pieces = layout.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            TextPiece piece = pieces[p];
            float dx = (boxWidth - layout.LineWidths[piece.Line]) * h;
            pieces[p] = piece with { X = piece.X + dx, Top = piece.Top + dy };
        }
    }

    private struct LineState
    {
        public float X;
        public float Width;
        public float Size;
    }
}
