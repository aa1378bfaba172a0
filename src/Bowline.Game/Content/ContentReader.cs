/*
 * Turns JSON elements into floats, ints, bools, strings, vectors, arrays and objects, noting a
 * problem and carrying on with a usable value where the JSON is wrong. A caller gets a document
 * from Parse, then walks it with the Require and Get methods, passing the path of the object it is
 * reading. Those go through one private reader per type, which finds the member with TryGetMember
 * and converts it. Failures land in one problem list, so a returned value alone does not show that
 * the content was good; the list or ProblemCount does.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Bowline.Game.Content;

/// <summary>
/// Reads typed fields out of a content file's JSON and collects every problem instead of
/// stopping at the first, so one validation run reports a whole file. Paths look like
/// "$.roads[1].points[0].size".
/// </summary>
public sealed class ContentReader
{
    private readonly List<ContentProblem> _problems;

    public ContentReader(string file, List<ContentProblem>? problems = null)
    {
        File = file;
        // A list passed in is shared, not copied: several readers can fill one report, and
        // Problems and ProblemCount then include entries that other readers added.
        _problems = problems ?? new List<ContentProblem>();
    }

    public string File { get; }

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public int ProblemCount => _problems.Count;

    public void Problem(string path, string reason) => _problems.Add(new ContentProblem(File, path, reason));

    public static string Child(string path, string name) => path + "." + name;

    /// <summary>
    /// Index("$.roads", 1) gives "$.roads[1]"; the invariant culture keeps paths the same on every
    /// machine.
    /// </summary>
    public static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>Parses a whole file; a syntax error, a repeated key or undecodable text becomes its one problem.</summary>
    public static JsonDocument? Parse(string file, string text, ContentReader reader)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ContentFile.Options);
        }
        catch (JsonException e)
        {
            reader.Problem("$", "not valid JSON: " + e.Message);
            return null;
        }

        // Must run before any field is read: names and strings that cannot be decoded would
        // otherwise throw from p.Name or GetString in the methods below. The root may still be any
        // JSON kind, so ExpectObject is the check for that.
        if (ContentFile.FindStructureProblem(doc.RootElement, "$", out string path, out string reason))
        {
            doc.Dispose();
            reader.Problem(path, reason);
            return null;
        }

        // The caller owns the document, and elements taken from it can be read only until it is
        // disposed.
        return doc;
    }

    public bool ExpectObject(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return true;
        Problem(path, $"expected an object, found {Describe(element)}");
        return false;
    }

    /// <summary>Reports every property not in <paramref name="known"/>.</summary>
    public void CheckKnownFields(JsonElement obj, string path, params string[] known)
    {
        // Silent for a non-object, because ExpectObject is what reports the wrong kind.
        if (obj.ValueKind != JsonValueKind.Object)
            return;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // Names match by exact case, so "Size" is unknown when only "size" is listed.
            if (Array.IndexOf(known, p.Name) < 0)
                Problem(Child(path, p.Name), "unknown field");
        }
    }

    /// <summary>
    /// True for a member whose value is null as well; only absence counts as not having it.
    /// </summary>
    public bool Has(JsonElement obj, string name) => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out _);

    /// <summary>
    /// The null default marks the field as required: a missing or bad value adds a problem and
    /// yields 0.
    /// </summary>
    public float RequireFloat(JsonElement obj, string name, string path) => ReadFloat(obj, name, path, null);

    /// <summary>
    /// With a default, a missing field is silent, but one that is present with a bad value is still
    /// reported before the default is returned.
    /// </summary>
    public float GetFloat(JsonElement obj, string name, string path, float defaultValue) => ReadFloat(obj, name, path, defaultValue);

    public int RequireInt(JsonElement obj, string name, string path) => ReadInt(obj, name, path, null);

    public int GetInt(JsonElement obj, string name, string path, int defaultValue) => ReadInt(obj, name, path, defaultValue);

    public bool RequireBool(JsonElement obj, string name, string path) => ReadBool(obj, name, path, null);

    public bool GetBool(JsonElement obj, string name, string path, bool defaultValue) => ReadBool(obj, name, path, defaultValue);

    public string RequireString(JsonElement obj, string name, string path) => ReadString(obj, name, path, null);

    public string GetString(JsonElement obj, string name, string path, string defaultValue) => ReadString(obj, name, path, defaultValue);

    public Vector3 RequireVector3(JsonElement obj, string name, string path) => ReadVector3(obj, name, path, null);

    public Vector3 GetVector3(JsonElement obj, string name, string path, Vector3 defaultValue) => ReadVector3(obj, name, path, defaultValue);

    /// <summary>The named array, or null (with a problem when <paramref name="required"/>).</summary>
    public JsonElement? GetArray(JsonElement obj, string name, string path, bool required)
    {
        // Null can mean missing or of the wrong kind. The required flag only decides whether
        // absence is reported; a wrong kind always is.
        if (!TryGetMember(obj, name, path, required, out JsonElement value))
            return null;
        if (value.ValueKind == JsonValueKind.Array)
            return value;
        Problem(Child(path, name), $"expected an array, found {Describe(value)}");
        return null;
    }

    /// <summary>The named object, or null (with a problem when <paramref name="required"/>).</summary>
    public JsonElement? GetObject(JsonElement obj, string name, string path, bool required)
    {
        if (!TryGetMember(obj, name, path, required, out JsonElement value))
            return null;
        if (value.ValueKind == JsonValueKind.Object)
            return value;
        Problem(Child(path, name), $"expected an object, found {Describe(value)}");
        return null;
    }

    public bool TryReadFloat(JsonElement value, string path, out float result)
    {
        result = 0f;
        // The kind is tested first because TryGetDouble throws on anything but a number. The range
        // is tested as a double because the cast would turn 1e39, a finite double, into an
        // infinite float.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
        {
            result = (float)d;
            return true;
        }

        Problem(path, $"expected a number, found {Describe(value)}");
        return false;
    }

    public bool TryReadInt(JsonElement value, string path, out int result)
    {
        result = 0;
        // Fractions such as 1.5 and values outside the int range, such as 3000000000, fail here
        // and leave the result at 0.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result))
            return true;
        Problem(path, $"expected a whole number, found {Describe(value)}");
        return false;
    }

    public bool TryReadVector3(JsonElement value, string path, out Vector3 result)
    {
        result = Vector3.Zero;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            Problem(path, $"expected [x, y, z], found {Describe(value)}");
            return false;
        }

        // Comparing counts instead of joining the three results with && lets every bad component
        // be reported: ["a", 1, null] gives problems at [0] and [2].
        int before = ProblemCount;
        TryReadFloat(value[0], Index(path, 0), out float x);
        TryReadFloat(value[1], Index(path, 1), out float y);
        TryReadFloat(value[2], Index(path, 2), out float z);
        result = new Vector3(x, y, z);
        return ProblemCount == before;
    }

    /// <summary>
    /// Numbers are quoted as written in the file; "nothing" covers a default element, which has no
    /// kind.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private bool TryGetMember(JsonElement obj, string name, string path, bool required, out JsonElement value)
    {
        value = default;
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value))
            return true;
        // A parent that is not an object ends up here too, so its required fields are reported as
        // missing. A null value counts as present and fails the type check later, even for an
        // optional field.
        if (required)
            Problem(Child(path, name), "missing field");
        return false;
    }

    private float ReadFloat(JsonElement obj, string name, string path, float? defaultValue)
    {
        if (!TryGetMember(obj, name, path, defaultValue == null, out JsonElement value))
            return defaultValue ?? 0f;
        return TryReadFloat(value, Child(path, name), out float f) ? f : defaultValue ?? 0f;
    }

    private int ReadInt(JsonElement obj, string name, string path, int? defaultValue)
    {
        if (!TryGetMember(obj, name, path, defaultValue == null, out JsonElement value))
            return defaultValue ?? 0;
        return TryReadInt(value, Child(path, name), out int i) ? i : defaultValue ?? 0;
    }

    private bool ReadBool(JsonElement obj, string name, string path, bool? defaultValue)
    {
        if (!TryGetMember(obj, name, path, defaultValue == null, out JsonElement value))
            return defaultValue ?? false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Problem(Child(path, name), $"expected true or false, found {Describe(value)}");
        return defaultValue ?? false;
    }

    private string ReadString(JsonElement obj, string name, string path, string? defaultValue)
    {
        if (!TryGetMember(obj, name, path, defaultValue == null, out JsonElement value))
            return defaultValue ?? string.Empty;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString() ?? string.Empty;
        Problem(Child(path, name), $"expected a string, found {Describe(value)}");
        return defaultValue ?? string.Empty;
    }

    private Vector3 ReadVector3(JsonElement obj, string name, string path, Vector3? defaultValue)
    {
        if (!TryGetMember(obj, name, path, defaultValue == null, out JsonElement value))
            return defaultValue ?? Vector3.Zero;
        // A partly read vector is dropped whole: one bad component gives the full default, not a
        // mix of the two.
        return TryReadVector3(value, Child(path, name), out Vector3 v) ? v : defaultValue ?? Vector3.Zero;
    }
}
