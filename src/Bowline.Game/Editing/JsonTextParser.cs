/*
 * Parses level text by recursive descent into nodes that know their start and end, which lets
 * LevelDocument splice a single value. Parse starts ParseValue at the root; it reads strings,
 * numbers and literals itself and hands braces and brackets to ParseObject and ParseArray, which
 * call it back for each child. They share one index passed by ref, and each reader leaves it just
 * past the last character it consumed. Errors go through Fail, which turns a position into a line
 * number.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bowline.Game.Editing;

/// <summary>
/// Reads JSON text into <see cref="JsonTextNode"/>s that remember their place. It accepts what the
/// content loader accepts (comments, trailing commas); anything else is a <see cref="FormatException"/>.
/// </summary>
public static class JsonTextParser
{
    public static JsonTextNode Parse(string text)
    {
        int i = 0;
        JsonTextNode root = ParseValue(text, ref i, 0);
        SkipSpace(text, ref i);
        // ParseValue stops after one value, so without this check "{} x" would pass as an empty
        // object.
        if (i < text.Length)
            throw Fail(text, i, "text after the end of the document");
        return root;
    }

    private static JsonTextNode ParseValue(string s, ref int i, int depth)
    {
        // The root is at depth 0, so a value inside 64 containers still parses and one inside 65
        // throws. The limit keeps the recursion from overflowing the stack, which .NET code cannot
        // catch.
        if (depth > 64)
            throw Fail(s, i, "nested too deeply");
        SkipSpace(s, ref i);
        if (i >= s.Length)
            throw Fail(s, i, "unexpected end");
        char c = s[i];
        if (c == '{')
            return ParseObject(s, ref i, depth);
        if (c == '[')
            return ParseArray(s, ref i, depth);
        if (c == '"')
        {
            var node = new JsonTextNode(JsonValueKind.String, i);
            node.Value = ParseString(s, ref i);
            node.End = i;
            return node;
        }

        int start = i;
        // The run is gathered loosely and judged as a whole below: "-1.5e3" parses as a number,
        // while "12abc" is taken whole and rejected.
        while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] is '-' or '+' or '.'))
            i++;
        if (i == start)
            throw Fail(s, i, $"unexpected '{c}'");
        string word = s[start..i];
        JsonValueKind kind = word switch
        {
            "true" => JsonValueKind.True,
            "false" => JsonValueKind.False,
            "null" => JsonValueKind.Null,
            _ => double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? JsonValueKind.Number : JsonValueKind.Undefined,
        };
        if (kind == JsonValueKind.Undefined)
            throw Fail(s, start, $"'{word}' is not a JSON value");
        // Value keeps the number as written, so "1.50" is not shortened to "1.5".
        return new JsonTextNode(kind, start) { End = i, Value = word };
    }

    private static JsonTextNode ParseObject(string s, ref int i, int depth)
    {
        var node = new JsonTextNode(JsonValueKind.Object, i);
        i++;
        while (true)
        {
            SkipSpace(s, ref i);
            if (i >= s.Length)
                throw Fail(s, i, "unclosed object");
            // Testing for the brace at the top of each pass accepts both an empty object and a
            // comma before the brace.
            if (s[i] == '}')
            {
                i++;
                node.End = i;
                return node;
            }

            if (s[i] != '"')
                throw Fail(s, i, "expected a member name");
            int nameStart = i;
            string name = ParseString(s, ref i);
            SkipSpace(s, ref i);
            if (i >= s.Length || s[i] != ':')
                throw Fail(s, i, "expected ':'");
            i++;
            JsonTextNode value = ParseValue(s, ref i, depth + 1);
            // A repeated name is kept as a second member; JsonTextNode.Member returns the first.
            node.Members.Add(new JsonTextMember(name, nameStart, value));
            SkipSpace(s, ref i);
            // At the end of the text neither branch runs, and the next pass reports the unclosed
            // object.
            if (i < s.Length && s[i] == ',')
                i++;
            else if (i < s.Length && s[i] != '}')
                throw Fail(s, i, "expected ',' or '}'");
        }
    }

    private static JsonTextNode ParseArray(string s, ref int i, int depth)
    {
        var node = new JsonTextNode(JsonValueKind.Array, i);
        i++;
        while (true)
        {
            SkipSpace(s, ref i);
            if (i >= s.Length)
                throw Fail(s, i, "unclosed array");
            if (s[i] == ']')
            {
                i++;
                node.End = i;
                return node;
            }

            // "[1,]" gives one item, but "[,]" fails here because a comma cannot start a value.
            node.Items.Add(ParseValue(s, ref i, depth + 1));
            SkipSpace(s, ref i);
            if (i < s.Length && s[i] == ',')
                i++;
            else if (i < s.Length && s[i] != ']')
                throw Fail(s, i, "expected ',' or ']'");
        }
    }

    /// <summary>
    /// Expects the index on the opening quote. The result is the unescaped text, so its length can
    /// differ from the stretch in the file.
    /// </summary>
    private static string ParseString(string s, ref int i)
    {
        var sb = new StringBuilder();
        int start = i;
        i++;
        while (i < s.Length && s[i] != '"')
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char e = s[i + 1];
                i += 2;
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case 'r': sb.Append('\r'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'u' when i + 4 <= s.Length && int.TryParse(s.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                        sb.Append((char)code);
                        i += 4;
                        break;
                    // Covers the escaped quote, backslash and slash, which stand for themselves.
                    default: sb.Append(e); break;
                }

                continue;
            }

            sb.Append(s[i++]);
        }

        // Reports the opening quote, since the index is by now at the end of the text.
        if (i >= s.Length)
            throw Fail(s, start, "unclosed string");
        i++;
        return sb.ToString();
    }

    private static void SkipSpace(string s, ref int i)
    {
        while (i < s.Length)
        {
            char c = s[i];
            // A byte order mark is skipped rather than stripped, so positions still match the
            // text.
            if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF')
            {
                i++;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n')
                    i++;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int close = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = close < 0 ? s.Length : close + 2;
            }
            else
            {
                return;
            }
        }
    }

    private static FormatException Fail(string s, int at, string why)
    {
        int line = 1;
        for (int k = 0; k < Math.Min(at, s.Length); k++)
        {
            if (s[k] == '\n')
                line++;
        }

        return new FormatException($"line {line}: {why}");
    }
}
