using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bowline.Game.Editing;

/// <summary>
/// A level file as text that is edited in place: each change replaces, inserts or removes the
/// stretch of one value, and everything else (key order, spacing, line breaks) stays byte for byte,
/// so saving an unchanged level writes the same file and a one-field edit is a one-line diff.
/// Values are addressed by the content checker's JSON paths ("$.objects[3].fields.sides[0]").
/// </summary>
public sealed class LevelDocument
{
    private const string IndentUnit = "  ";

    private LevelDocument(string text, JsonTextNode root)
    {
        Text = text;
        Root = root;
    }

    public string Text { get; private set; }

    public JsonTextNode Root { get; private set; }

    /// <summary>The document of <paramref name="text"/>; a <see cref="FormatException"/> names the line when it is not JSON.</summary>
    public static LevelDocument Parse(string text) => new(text, JsonTextParser.Parse(text));

    /// <summary>Puts back an earlier text (undo, redo).</summary>
    public void Restore(string text)
    {
        Root = JsonTextParser.Parse(text);
        Text = text;
    }

    /// <summary>The value at a JSON path, or null. Walks the path in place: the editor asks this for every marker every frame.</summary>
    public JsonTextNode? Find(string path)
    {
        JsonTextNode? node = Root;
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (node == null)
                return null;
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[')
                    end++;
                node = node.Kind == JsonValueKind.Object ? node.Member(path.AsSpan(i + 1, end - i - 1)) : null;
                i = end;
            }
            else if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0)
                    throw new FormatException($"bad JSON path {path}");
                int index = int.Parse(path.AsSpan(i + 1, close - i - 1), CultureInfo.InvariantCulture);
                node = node.Kind == JsonValueKind.Array && index >= 0 && index < node.Items.Count ? node.Items[index] : null;
                i = close + 1;
            }
            else
            {
                throw new FormatException($"bad JSON path {path}");
            }
        }

        return node;
    }

    public JsonTextNode Get(string path) => Find(path) ?? throw new KeyNotFoundException($"the level has nothing at {path}");

    /// <summary>The value's text with its own indentation taken off, ready to be put in elsewhere.</summary>
    public string Extract(string path)
    {
        JsonTextNode node = Get(path);
        string raw = Text[node.Start..node.End];
        return Unindent(raw, LineIndent(node.Start));
    }

    /// <summary>Replaces the value at <paramref name="path"/> with <paramref name="json"/> (written as if at no indent).</summary>
    public void Replace(string path, string json)
    {
        JsonTextNode node = Get(path);
        string value = Reindent(json, LineIndent(node.Start));
        if (Text.AsSpan(node.Start, node.End - node.Start).SequenceEqual(value))
            return;
        Splice(node.Start, node.End, value);
    }

    /// <summary>Sets a member of the object at <paramref name="objectPath"/>: replaced in place, or added last.</summary>
    public void SetMember(string objectPath, string name, string json)
    {
        JsonTextNode obj = Get(objectPath);
        Expect(obj, JsonValueKind.Object, objectPath);
        if (obj.Member(name) != null)
        {
            Replace(objectPath + "." + name, json);
            return;
        }

        InsertEntry(obj, obj.Members.Count, Quote(name) + ": " + json);
    }

    public void RemoveMember(string objectPath, string name)
    {
        JsonTextNode obj = Get(objectPath);
        Expect(obj, JsonValueKind.Object, objectPath);
        int index = obj.MemberIndex(name);
        if (index >= 0)
            RemoveEntry(obj, index);
    }

    /// <summary>Inserts <paramref name="json"/> into the array at <paramref name="arrayPath"/> before entry <paramref name="index"/> (its count: at the end).</summary>
    public void InsertItem(string arrayPath, int index, string json)
    {
        JsonTextNode array = Get(arrayPath);
        Expect(array, JsonValueKind.Array, arrayPath);
        if (index < 0 || index > array.Items.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{arrayPath} has {array.Items.Count} entries");
        InsertEntry(array, index, json);
    }

    public void RemoveItem(string arrayPath, int index)
    {
        JsonTextNode array = Get(arrayPath);
        Expect(array, JsonValueKind.Array, arrayPath);
        if (index < 0 || index >= array.Items.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{arrayPath} has {array.Items.Count} entries");
        RemoveEntry(array, index);
    }

    /// <summary>Moves entry <paramref name="from"/> of an array so it ends up at <paramref name="to"/>.</summary>
    public void MoveItem(string arrayPath, int from, int to)
    {
        if (from == to)
            return;
        string entry = Extract(arrayPath + "[" + from.ToString(CultureInfo.InvariantCulture) + "]");
        RemoveItem(arrayPath, from);
        InsertItem(arrayPath, to, entry);
    }

    public static string Quote(string text) => Levels.LevelField.Quote(text);

    /// <summary>Splits "$.a.b[2].c" into "a", "b", 2, "c".</summary>
    public static List<object> Segments(string path)
    {
        var segments = new List<object>();
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[')
                    end++;
                segments.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0)
                    throw new FormatException($"bad JSON path {path}");
                segments.Add(int.Parse(path.AsSpan(i + 1, close - i - 1), CultureInfo.InvariantCulture));
                i = close + 1;
            }
            else
            {
                throw new FormatException($"bad JSON path {path}");
            }
        }

        return segments;
    }

    private void InsertEntry(JsonTextNode container, int index, string json)
    {
        int count = container.Kind == JsonValueKind.Object ? container.Members.Count : container.Items.Count;
        string containerIndent = LineIndent(container.Start);
        if (count == 0)
        {
            // An empty container opens up in the files' own layout: one entry a line, two spaces deeper.
            char open = container.Kind == JsonValueKind.Object ? '{' : '[';
            char close = container.Kind == JsonValueKind.Object ? '}' : ']';
            string inner = containerIndent + IndentUnit;
            Splice(container.Start, container.End, open + "\n" + inner + Reindent(json, inner) + "\n" + containerIndent + close);
            return;
        }

        int firstStart = EntryStart(container, 0);
        bool multiLine = Text.AsSpan(container.Start, firstStart - container.Start).Contains('\n');
        string indent = multiLine ? LineIndent(firstStart) : containerIndent;
        string value = Reindent(json, indent);
        string separator = multiLine ? ",\n" + indent : ", ";
        if (index < count)
        {
            int at = EntryStart(container, index);
            Splice(at, at, value + separator);
        }
        else
        {
            int at = EntryEnd(container, count - 1);
            Splice(at, at, separator + value);
        }
    }

    private void RemoveEntry(JsonTextNode container, int index)
    {
        int count = container.Kind == JsonValueKind.Object ? container.Members.Count : container.Items.Count;
        if (count == 1)
        {
            Splice(container.Start, container.End, container.Kind == JsonValueKind.Object ? "{}" : "[]");
            return;
        }

        if (index < count - 1)
            Splice(EntryStart(container, index), EntryStart(container, index + 1), string.Empty);
        else
            Splice(EntryEnd(container, index - 1), EntryEnd(container, index), string.Empty);
    }

    private static int EntryStart(JsonTextNode container, int index) =>
        container.Kind == JsonValueKind.Object ? container.Members[index].NameStart : container.Items[index].Start;

    private static int EntryEnd(JsonTextNode container, int index) =>
        container.Kind == JsonValueKind.Object ? container.Members[index].Value.End : container.Items[index].End;

    private void Splice(int start, int end, string replacement)
    {
        string text = string.Concat(Text.AsSpan(0, start), replacement, Text.AsSpan(end));
        Root = JsonTextParser.Parse(text);
        Text = text;
    }

    /// <summary>The spaces before the first character of the line holding <paramref name="position"/>.</summary>
    private string LineIndent(int position)
    {
        int lineStart = Text.LastIndexOf('\n', Math.Max(position - 1, 0)) + 1;
        if (position == 0)
            lineStart = 0;
        int end = lineStart;
        while (end < Text.Length && (Text[end] == ' ' || Text[end] == '\t'))
            end++;
        return Text[lineStart..end];
    }

    private static string Reindent(string json, string indent) => indent.Length == 0 ? json : json.Replace("\n", "\n" + indent, StringComparison.Ordinal);

    private static string Unindent(string raw, string indent)
    {
        if (indent.Length == 0)
            return raw;
        var sb = new StringBuilder(raw.Length);
        string[] lines = raw.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0)
                sb.Append('\n');
            string line = lines[i];
            sb.Append(i > 0 && line.StartsWith(indent, StringComparison.Ordinal) ? line[indent.Length..] : line);
        }

        return sb.ToString();
    }

    private static void Expect(JsonTextNode node, JsonValueKind kind, string path)
    {
        if (node.Kind != kind)
            throw new InvalidOperationException($"{path} is not an {(kind == JsonValueKind.Object ? "object" : "array")}");
    }
}
