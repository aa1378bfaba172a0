/*
 * Turns a JSON text, a mutation kind and a seed into a broken text plus a short note of what was
 * broken. Truncation works on the raw text; the other kinds parse it, list each node as a Slot
 * with its parent and path, filter the slots by kind and let the seeded generator pick one. The
 * chosen node is swapped for a marker string, and the marker is replaced by the raw replacement
 * after serialization. The tree is parsed anew on each call, so changing it affects no later call.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// Breaks a JSON document in one chosen way at a place picked by a seeded generator, so every
/// failure replays exactly. Values JSON cannot hold (bare NaN, 1e999, very deep nesting) are
/// spliced in as raw text.
/// </summary>
public static class JsonMutator
{
    /// <summary>
    /// The marker as it appears in serialized text, quotes included, so the raw value replaces the
    /// quotes too. It must match the string given to Replace, and no string in the input may equal
    /// it.
    /// </summary>
    private const string RawMarker = "\"@@raw@@\"";

    /// <summary>
    /// Values around numeric limits: 3.5e38 is above the largest float, 1e999 above the largest
    /// double, 2147483648 is one past int.MaxValue and 9223372036854775808 one past long.MaxValue.
    /// Changing the length of this table changes what a given seed picks.
    /// </summary>
    private static readonly string[] HugeNumbers =
        { "1e308", "-1e308", "3.5e38", "1e999", "2147483648", "-2147483649", "9223372036854775808", "1e15", "99999999999" };

    /// <summary>
    /// The quoted entries are valid JSON strings; the bare NaN and Infinity make the whole document
    /// invalid.
    /// </summary>
    private static readonly string[] NonFinite = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity", "\"1e999\"" };

    private static readonly string[] TypeNames =
        { "\"NoSuchKind\"", "\"System.Diagnostics.Process\"", "\"\"", "\"../../etc/passwd\"", "\"Bowline.Game.GameFlow.GameManager\"" };

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>The broken text with what was done, or null when the document has no place for this kind.</summary>
    public static (string Text, string What)? Mutate(string json, MutationKind kind, int seed)
    {
        var rng = new Random(seed);
        if (kind == MutationKind.Truncate)
        {
            // The upper bound is exclusive, so at least the last character is lost. A cut at 0
            // gives an empty text.
            int at = rng.Next(0, json.Length);
            return (json[..at], $"cut at {at} of {json.Length}");
        }

        // Malformed input throws here. The literal null parses to a null reference and is reported
        // as having no place to break.
        JsonNode? root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (root == null)
            return null;
        var slots = new List<Slot>();
        Collect(root, null, null, -1, "$", slots);

        // Wrong types and deep nesting need a parent, so they spare the root. An emptied container
        // may be the root itself.
        List<Slot> candidates = kind switch
        {
            MutationKind.WrongType or MutationKind.DeepNesting => slots.FindAll(s => s.Parent != null),
            MutationKind.HugeNumber or MutationKind.NonFiniteText => slots.FindAll(s => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number),
            MutationKind.EmptyContainer => slots.FindAll(s => s.Node is JsonArray or JsonObject),
            MutationKind.UnknownTypeName => FindTypeNames(slots),
            _ => new List<Slot>(),
        };
        if (candidates.Count == 0)
            return null;
        Slot slot = candidates[rng.Next(candidates.Count)];

        string raw;
        switch (kind)
        {
            case MutationKind.WrongType:
                raw = WrongTypeFor(slot.Node, rng);
                break;
            case MutationKind.HugeNumber:
                raw = HugeNumbers[rng.Next(HugeNumbers.Length)];
                break;
            case MutationKind.NonFiniteText:
                raw = NonFinite[rng.Next(NonFinite.Length)];
                break;
            case MutationKind.EmptyContainer:
                raw = slot.Node is JsonArray ? "[]" : "{}";
                break;
            case MutationKind.UnknownTypeName:
                raw = TypeNames[rng.Next(TypeNames.Length)];
                break;
            case MutationKind.DeepNesting:
                // System.Text.Json stops at 64 levels by default. Under a root object, 63 brackets
                // reach exactly 64 levels and 65 go past it; the larger depths also strain
                // recursive readers.
                int depth = new[] { 63, 65, 200, 3000 }[rng.Next(4)];
                raw = rng.Next(2) == 0
                    ? new string('[', depth) + "1" + new string(']', depth)
                    : Repeat("{\"a\":", depth) + "1" + new string('}', depth);
                break;
            default:
                return null;
        }

        string text;
        if (slot.Parent == null)
        {
            text = raw;
        }
        else
        {
            // A JsonNode cannot hold text such as 1e999 or a bare NaN as it stands, so the tree
            // carries the marker and the raw text goes in after serialization.
            Replace(slot, JsonValue.Create("@@raw@@"));
            text = root.ToJsonString(Compact).Replace(RawMarker, raw, StringComparison.Ordinal);
        }

        // Keeps the note readable: a nesting of 3000 brackets shows as its first 20 and last 10
        // characters.
        string shown = raw.Length > 40 ? raw[..20] + "..." + raw[^10..] : raw;
        return (text, $"{slot.Path} = {shown}");
    }

    private static List<Slot> FindTypeNames(List<Slot> slots)
    {
        // Array elements have a null Key, so a string inside an array can be chosen only through
        // the fallback below.
        List<Slot> named = slots.FindAll(s => s.Key is "kind" or "type" or "road" or "miniGame" or "file" or "sprite" or "material" or "Icon" or "Display"
            && s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String);
        // Files without type names still get a name-like string replaced.
        return named.Count > 0 ? named : slots.FindAll(s => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String);
    }

    private static string WrongTypeFor(JsonNode? node, Random rng)
    {
        // System.Text.Json represents a JSON null as a null reference, so it is mapped back to its
        // kind. The replacement of the same kind is then dropped: a number may become "wrong" or
        // null, but not 7.
        JsonValueKind current = node?.GetValueKind() ?? JsonValueKind.Null;
        var options = new List<(JsonValueKind Kind, string Raw)>
        {
            (JsonValueKind.String, "\"wrong\""), (JsonValueKind.Number, "7"), (JsonValueKind.True, "true"),
            (JsonValueKind.Array, "[1,\"x\"]"), (JsonValueKind.Object, "{\"x\":1}"), (JsonValueKind.Null, "null"),
        };
        options.RemoveAll(o => o.Kind == current);
        return options[rng.Next(options.Count)].Raw;
    }

    /// <summary>
    /// Walks parents before children in document order. The order matters, because a seed picks a
    /// slot by its position in this list. Null values get a slot as well.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, string path, List<Slot> slots)
    {
        slots.Add(new Slot(node, parent, key, index, path));
        if (node is JsonObject obj)
        {
            foreach (KeyValuePair<string, JsonNode?> p in obj)
                Collect(p.Value, obj, p.Key, -1, path + "." + p.Key, slots);
        }
        else if (node is JsonArray arr)
        {
            for (int i = 0; i < arr.Count; i++)
                Collect(arr[i], arr, null, i, $"{path}[{i}]", slots);
        }
    }

    private static void Replace(Slot slot, JsonNode value)
    {
        if (slot.Parent is JsonObject obj)
            obj[slot.Key!] = value;
        else if (slot.Parent is JsonArray arr)
            arr[slot.Index] = value;
    }

    private static string Repeat(string s, int n)
    {
        var sb = new StringBuilder(s.Length * n);
        for (int i = 0; i < n; i++)
            sb.Append(s);
        return sb.ToString();
    }

    private sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path);
}
