/*
 * Converts between JSON text and a GameConfigs object by reflecting over its public fields, so a
 * new field of a supported type needs no code here. LoadFile reads the text and calls Parse, which
 * passes each property to TryRead with its field's type; ToJson passes each field's value to
 * Write, the reverse mapping. Parse collects problems in one ContentReader and returns an object
 * even when some were found, so callers must look at the problem list before using it. Table
 * lengths and rules across fields are left to ContentRules.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Content;

/// <summary>
/// Reads and writes game-configs.json: one JSON property per configuration field, named as the
/// field. Every field must be present with the right type and no other field may appear.
/// Colours are "#RRGGBB" or "#RRGGBBAA"; sprites and materials are names; the curve is a list of [time, value] keys.
/// </summary>
public static class GameConfigsLoader
{
    public const string FileName = "game-configs.json";

    // Public instance fields in declaration order: the same walk the remote binding does.
    private static readonly FieldInfo[] Fields = typeof(GameConfigs).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Must stay declared after Fields: static initialisers run in textual order, and ConvertAll
    /// would throw on a null array.
    /// </summary>
    private static readonly string[] FieldNameArray = Array.ConvertAll(Fields, f => f.Name);

    public static IReadOnlyList<string> FieldNames => FieldNameArray;

    /// <summary>The asset from a file; throws <see cref="ContentException"/> listing every problem.</summary>
    public static GameConfigs LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        string text = ContentFile.ReadText(path, file);
        GameConfigs configs = Parse(file, text, out IReadOnlyList<ContentProblem> problems);
        // Parse hands back an object even when fields failed, so this check is what keeps a partly
        // filled configuration from reaching the caller.
        if (problems.Count > 0)
            throw new ContentException(problems);
        return configs;
    }

    /// <summary>Parses the text; the problems name the file, the field and the reason.</summary>
    public static GameConfigs Parse(string file, string json, out IReadOnlyList<ContentProblem> problems)
    {
        var reader = new ContentReader(file);
        problems = reader.Problems;
        var configs = new GameConfigs();
        using JsonDocument? doc = ContentReader.Parse(file, json, reader);
        if (doc == null || !reader.ExpectObject(doc.RootElement, "$"))
            return configs;
        JsonElement root = doc.RootElement;
        // Finds properties that match no field, while the loop below finds fields that have no
        // property; together they hold the file to exactly the set of field names.
        reader.CheckKnownFields(root, "$", FieldNameArray);
        foreach (FieldInfo field in Fields)
        {
            string path = ContentReader.Child("$", field.Name);
            if (!root.TryGetProperty(field.Name, out JsonElement value))
            {
                reader.Problem(path, "missing field");
                continue;
            }

            // A field that fails keeps the value new GameConfigs() gave it, and the loop goes on,
            // so one pass reports the problems of all fields.
            if (TryRead(reader, field.FieldType, value, path, out object? parsed))
                field.SetValue(configs, parsed);
        }

        return configs;
    }

    public static string ToJson(GameConfigs configs)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream before ToArray reads them.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (FieldInfo field in Fields)
            {
                writer.WritePropertyName(field.Name);
                Write(writer, field.GetValue(configs));
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Picks a reader by the field's exact type and boxes the result for SetValue. True means the
    /// result may be assigned, even when it is null; false means the field must be left alone. A
    /// type added here needs a matching case in Write, whose default would write the value as null.
    /// </summary>
    private static bool TryRead(ContentReader reader, Type type, JsonElement value, string path, out object? result)
    {
        result = null;
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }

            reader.Problem(path, $"expected true or false, found {ContentReader.Describe(value)}");
            return false;
        }

        if (type == typeof(int))
        {
            bool ok = reader.TryReadInt(value, path, out int i);
            result = i;
            return ok;
        }

        if (type == typeof(float))
        {
            bool ok = reader.TryReadFloat(value, path, out float f);
            result = f;
            return ok;
        }

        if (type == typeof(int[]) || type == typeof(float[]))
            return TryReadArray(reader, type, value, path, out result);

        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHtml(value.GetString(), out Color c))
            {
                result = c;
                return true;
            }

            reader.Problem(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {ContentReader.Describe(value)}");
            return false;
        }

        if (type == typeof(SpriteReference) || type == typeof(MaterialReference))
        {
            if (value.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                // JSON null becomes an empty name rather than a null one, so both kinds of
                // reference are built from a real string.
                string name = value.ValueKind == JsonValueKind.Null ? string.Empty : value.GetString() ?? string.Empty;
                result = type == typeof(SpriteReference) ? new SpriteReference(name) : new MaterialReference(name);
                return true;
            }

            reader.Problem(path, $"expected a name or null, found {ContentReader.Describe(value)}");
            return false;
        }

        if (type == typeof(ConfigCurve))
            return TryReadCurve(reader, value, path, out result);

        // Reached when GameConfigs has a field of a type with no branch above. No file can then
        // pass, since leaving the property out is reported as missing.
        reader.Problem(path, $"fields of type {type.Name} cannot be configured");
        return false;
    }

    /// <summary>
    /// Accepts an empty array and any length; how many entries a table needs is checked in
    /// ContentRules.
    /// </summary>
    private static bool TryReadArray(ContentReader reader, Type type, JsonElement value, string path, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, $"expected an array, found {ContentReader.Describe(value)}");
            return false;
        }

        int n = value.GetArrayLength();
        // The element results are ignored below, and success is judged by whether this count grew.
        // For [1, "x", 3] read as ints, index 1 adds a problem, index 2 is still read, and the
        // whole array is refused.
        int before = reader.ProblemCount;
        if (type == typeof(int[]))
        {
            var ints = new int[n];
            for (int i = 0; i < n; i++)
                reader.TryReadInt(value[i], ContentReader.Index(path, i), out ints[i]);
            result = ints;
        }
        else
        {
            var floats = new float[n];
            for (int i = 0; i < n; i++)
                reader.TryReadFloat(value[i], ContentReader.Index(path, i), out floats[i]);
            result = floats;
        }

        return reader.ProblemCount == before;
    }

    private static bool TryReadCurve(ContentReader reader, JsonElement value, string path, out object? result)
    {
        result = null;
        // Null is accepted here: the method returns true with a null result, so the field is set
        // to null. ContentRules.CheckSquad is what reports a missing curve.
        if (value.ValueKind == JsonValueKind.Null)
            return true;
        if (value.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, $"expected a list of [time, value] keys or null, found {ContentReader.Describe(value)}");
            return false;
        }

        int before = reader.ProblemCount;
        var keys = new Vector2[value.GetArrayLength()];
        for (int i = 0; i < keys.Length; i++)
        {
            JsonElement key = value[i];
            string keyPath = ContentReader.Index(path, i);
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
            {
                reader.Problem(keyPath, $"expected [time, value], found {ContentReader.Describe(key)}");
                continue;
            }

            reader.TryReadFloat(key[0], ContentReader.Index(keyPath, 0), out float t);
            reader.TryReadFloat(key[1], ContentReader.Index(keyPath, 1), out float v);
            // Only a step back in time is refused; equal times pass. Times 0, 0.5, 0.5 are
            // accepted, while 0, 0.5, 0.4 reports the third key's time.
            if (i > 0 && t < keys[i - 1].X)
                reader.Problem(ContentReader.Index(keyPath, 0), "keys must be in time order");
            keys[i] = new Vector2(t, v);
        }

        result = new ConfigCurve(keys);
        return reader.ProblemCount == before;
    }

    /// <summary>
    /// Chooses by the value's runtime type, so a null field matches no typed case and falls to the
    /// default, which writes JSON null.
    /// </summary>
    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case float f:
                // "R" gives text that parses back to the same float, and the invariant culture
                // keeps the decimal point: under a comma culture 0.5 would come out as 0,5, which
                // is not a JSON number.
                writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case int[] ints:
                writer.WriteStartArray();
                foreach (int i in ints)
                    writer.WriteNumberValue(i);
                writer.WriteEndArray();
                break;
            case float[] floats:
                writer.WriteStartArray();
                foreach (float f in floats)
                    writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                writer.WriteEndArray();
                break;
            case Color c:
                writer.WriteStringValue(c.ToHtml());
                break;
            case SpriteReference s:
                WriteName(writer, s.Name);
                break;
            case MaterialReference m:
                WriteName(writer, m.Name);
                break;
            case ConfigCurve curve:
                writer.WriteStartArray();
                foreach (Vector2 k in curve.Keys)
                {
                    writer.WriteStartArray();
                    writer.WriteRawValue(k.X.ToString("R", CultureInfo.InvariantCulture));
                    writer.WriteRawValue(k.Y.ToString("R", CultureInfo.InvariantCulture));
                    writer.WriteEndArray();
                }

                writer.WriteEndArray();
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }

    private static void WriteName(Utf8JsonWriter writer, string? name)
    {
        // Null and empty names are written alike, so a null name comes back from Parse as an empty
        // one.
        if (string.IsNullOrEmpty(name))
            writer.WriteNullValue();
        else
            writer.WriteStringValue(name);
    }
}
