/*
 * Turns a tagged string into an ordered list of runs, each carrying the style in force where it
 * was written. Parse scans once from left to right, collecting literal characters in a buffer and
 * handing each bracketed candidate to TryApplyTag. Style lives in two stacks and a bold counter
 * local to the call, so nothing carries over between calls. A recognised tag flushes the buffer
 * before it changes the style, which keeps earlier characters in their old style.
 */
using System.Globalization;
using System.Text;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>
/// Splits rich text into runs. Understood tags: &lt;sprite=N&gt;, &lt;sprite index=N&gt;,
/// &lt;sprite name="x"&gt;, &lt;color=#RRGGBB[AA]&gt;..&lt;/color&gt;, &lt;b&gt;..&lt;/b&gt;,
/// &lt;size=N&gt; or &lt;size=N%&gt;..&lt;/size&gt;. Anything else between angle brackets stays
/// as literal text, so a stray "&lt;" never eats the rest of a label.
/// </summary>
public static class RichTextParser
{
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        // Without a "<" there can be no tag, so the whole string becomes one unstyled run and the
        // buffer and stacks are never allocated.
        if (text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(TextRunKind.Text, text, -1, null, null, false, 0f, 1f));
            return;
        }

        var pending = new StringBuilder();
        var colors = new List<Color>();
        var sizes = new List<(float Size, float Scale)>();
        int bold = 0;

        // Reads the style at the moment it is called, so callers must flush before touching
        // colors, sizes or bold. An empty buffer adds no run, so adjacent tags leave no blank
        // runs.
        void Flush()
        {
            if (pending.Length == 0)
                return;
            (float size, float scale) = sizes.Count > 0 ? sizes[^1] : (0f, 1f);
            runs.Add(new TextRun(TextRunKind.Text, pending.ToString(), -1, null, colors.Count > 0 ? colors[^1] : null, bold > 0, size, scale));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(ch);
                i++;
                continue;
            }

            // For "<b>" at i = 0, close is 2 and the slice is "b".
            ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1).Trim();
            if (TryApplyTag(tag, runs, colors, sizes, ref bold, Flush))
            {
                i = close + 1;
                continue;
            }

            // Only the "<" is kept as text and scanning resumes right after it, so in "1 < 2 <b>x"
            // the later "<b>" is still found.
            pending.Append(ch);
            i++;
        }

        Flush();
    }

    /// <summary>
    /// Returns false only before any flush or style change, so a rejected tag can be kept as
    /// literal text.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<TextRun> runs, List<Color> colors, List<(float Size, float Scale)> sizes, ref int bold, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            // Stops at zero so that a stray closing tag can't cancel a later opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            if (colors.Count > 0)
                colors.RemoveAt(colors.Count - 1);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            if (sizes.Count > 0)
                sizes.RemoveAt(sizes.Count - 1);
            return true;
        }

        if (TryValue(tag, "color", out ReadOnlySpan<char> value))
        {
            if (!Color.TryParseHtml(value.ToString(), out Color c))
                return false;
            flush();
            colors.Add(c);
            return true;
        }

        if (TryValue(tag, "size", out value))
        {
            bool percent = value.EndsWith("%");
            if (percent)
                value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0f)
                return false;
            flush();
            // "50%" gives (0, 0.5) and "24" gives (24, 1). The innermost entry replaces the outer
            // one, so 50% inside 50% is still 0.5.
            sizes.Add(percent ? (0f, n / 100f) : (n, 1f));
            return true;
        }

        // "sprite index=3" fails the first test because "index" follows the key instead of "=",
        // and then matches the second.
        if (TryValue(tag, "sprite", out value) || TryValue(tag, "sprite index", out value))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0)
                return false;
            AddSprite(runs, colors, sizes, bold, index, null, flush);
            return true;
        }

        if (TryValue(tag, "sprite name", out value))
        {
            if (value.IsEmpty)
                return false;
            AddSprite(runs, colors, sizes, bold, -1, value.ToString(), flush);
            return true;
        }

        return false;
    }

    private static void AddSprite(List<TextRun> runs, List<Color> colors, List<(float Size, float Scale)> sizes, int bold, int index, string? name, Action flush)
    {
        flush();
        (float size, float scale) = sizes.Count > 0 ? sizes[^1] : (0f, 1f);
        runs.Add(new TextRun(TextRunKind.Sprite, string.Empty, index, name, colors.Count > 0 ? colors[^1] : null, bold > 0, size, scale));
    }

    /// <summary>Matches "key=value" (value optionally in double quotes) with nothing else in the tag.</summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= key.Length || !tag.StartsWith(key, StringComparison.OrdinalIgnoreCase))
            return false;
        ReadOnlySpan<char> rest = tag[key.Length..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=')
            return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"')
            rest = rest[1..^1];
        // A leftover quote or an inner space means a malformed value or extra attributes, so the
        // tag is refused.
        if (rest.IndexOf('"') >= 0 || rest.IndexOf(' ') >= 0)
            return false;
        value = rest;
        return true;
    }
}
