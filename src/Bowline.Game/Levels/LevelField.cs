using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Bowline.Game.Content;

namespace Bowline.Game.Levels;

/// <summary>
/// One field a level kind reads: its name, type, default, choices and, for a list, the fields of
/// each entry. The kind's factory reads through it and the level editor builds its controls from
/// it, so the two never disagree on a name or a default.
/// </summary>
public sealed class LevelField
{
    private LevelField(string name, LevelFieldType type, string help)
    {
        Name = name;
        Type = type;
        Help = help;
    }

    public string Name { get; }

    public LevelFieldType Type { get; }

    /// <summary>A short line for the editor's panel.</summary>
    public string Help { get; }

    public bool Required { get; private init; }

    public float DefaultNumber { get; private init; }

    public bool DefaultBoolean { get; private init; }

    public string DefaultText { get; private init; } = string.Empty;

    public Vector3 DefaultPoint { get; private init; }

    /// <summary>The values a <see cref="LevelFieldType.Choice"/> may take, the first the usual one (see <see cref="ChoicesIn"/> for registered ones).</summary>
    public IReadOnlyList<string> Choices { get; private init; } = Array.Empty<string>();

    /// <summary>Where a choice's values are registered (a gate side's type, a banner's perk), or null for a fixed list.</summary>
    private Func<LevelObjectRegistry, IReadOnlyList<string>>? RegisteredChoices { get; init; }

    /// <summary>The values this choice may take with the kinds of <paramref name="registry"/>.</summary>
    public IReadOnlyList<string> ChoicesIn(LevelObjectRegistry registry) => RegisteredChoices != null ? RegisteredChoices(registry) : Choices;

    /// <summary>The lowest value a number may take (the editor's stepper stops there); null for none.</summary>
    public float? Minimum { get; private init; }

    /// <summary>The editor's step for a number.</summary>
    public float Step { get; private init; } = 1f;

    /// <summary>The fields of each entry of a <see cref="LevelFieldType.List"/>.</summary>
    public LevelFieldSet? Items { get; private init; }

    /// <summary>How many entries a new list gets in the editor.</summary>
    public int StartItems { get; private init; }

    /// <summary>Written into a new entry by the editor even though the loader has a default (a gate side's type, say).</summary>
    public bool WrittenInNewEntries { get; private init; }

    /// <summary>This field, written into new entries with its default.</summary>
    public LevelField WrittenInNew() => new(Name, Type, Help)
    {
        Required = Required,
        DefaultNumber = DefaultNumber,
        DefaultBoolean = DefaultBoolean,
        DefaultText = DefaultText,
        DefaultPoint = DefaultPoint,
        Choices = Choices,
        Minimum = Minimum,
        Step = Step,
        Items = Items,
        StartItems = StartItems,
        RegisteredChoices = RegisteredChoices,
        WrittenInNewEntries = true,
    };

    public static LevelField Number(string name, float defaultValue, string help, float? minimum = null, float step = 1f) =>
        new(name, LevelFieldType.Number, help) { DefaultNumber = defaultValue, Minimum = minimum, Step = step };

    public static LevelField RequiredNumber(string name, float editorDefault, string help, float? minimum = null, float step = 1f) =>
        new(name, LevelFieldType.Number, help) { DefaultNumber = editorDefault, Minimum = minimum, Step = step, Required = true };

    public static LevelField WholeNumber(string name, int defaultValue, string help, int? minimum = null, bool required = false) =>
        new(name, LevelFieldType.WholeNumber, help) { DefaultNumber = defaultValue, Minimum = minimum, Required = required };

    public static LevelField Boolean(string name, bool defaultValue, string help) =>
        new(name, LevelFieldType.Boolean, help) { DefaultBoolean = defaultValue };

    /// <summary>A text that must be one of <paramref name="choices"/>; the default is <paramref name="defaultValue"/>.</summary>
    public static LevelField Choice(string name, string defaultValue, IReadOnlyList<string> choices, string help, bool required = false) =>
        new(name, LevelFieldType.Choice, help) { DefaultText = defaultValue, Choices = choices, Required = required };

    /// <summary>A text naming a behaviour registered on the level registry under <typeparamref name="TBase"/>; the registry checks it.</summary>
    public static LevelField RegisteredChoice<TBase>(string name, string defaultValue, string help, bool required = false) where TBase : class =>
        new(name, LevelFieldType.Choice, help) { DefaultText = defaultValue, RegisteredChoices = static r => r.BehaviourNames<TBase>(), Required = required };

    /// <summary>A text naming something registered on the level registry, the names read by <paramref name="names"/>.</summary>
    public static LevelField RegisteredChoice(string name, string defaultValue, Func<LevelObjectRegistry, IReadOnlyList<string>> names, string help, bool required = false) =>
        new(name, LevelFieldType.Choice, help) { DefaultText = defaultValue, RegisteredChoices = names, Required = required };

    public static LevelField Point(string name, Vector3 defaultValue, string help, bool required = false) =>
        new(name, LevelFieldType.Point, help) { DefaultPoint = defaultValue, Required = required };

    public static LevelField List(string name, LevelFieldSet items, string help, int startItems, bool required = false) =>
        new(name, LevelFieldType.List, help) { Items = items, StartItems = startItems, Required = required };

    // ---- Reading (the loader) ----

    public float ReadNumber(ContentReader reader, JsonElement obj, string path) =>
        Required ? reader.RequireFloat(obj, Name, path) : reader.GetFloat(obj, Name, path, DefaultNumber);

    public int ReadWholeNumber(ContentReader reader, JsonElement obj, string path) =>
        Required ? reader.RequireInt(obj, Name, path) : reader.GetInt(obj, Name, path, (int)DefaultNumber);

    public bool ReadBoolean(ContentReader reader, JsonElement obj, string path) =>
        Required ? reader.RequireBool(obj, Name, path) : reader.GetBool(obj, Name, path, DefaultBoolean);

    /// <summary>The text as written (choices are checked by the kind, which names what it expects).</summary>
    public string ReadText(ContentReader reader, JsonElement obj, string path) =>
        Required ? reader.RequireString(obj, Name, path) : reader.GetString(obj, Name, path, DefaultText);

    public Vector3 ReadPoint(ContentReader reader, JsonElement obj, string path) =>
        Required ? reader.RequireVector3(obj, Name, path) : reader.GetVector3(obj, Name, path, DefaultPoint);

    public JsonElement? ReadList(ContentReader reader, JsonElement obj, string path) => reader.GetArray(obj, Name, path, Required);

    // ---- Writing (the editor) ----

    /// <summary>The field's default as JSON text (a list gets its starting entries, each with its own defaults).</summary>
    public string DefaultJson(string indent = "")
    {
        switch (Type)
        {
            case LevelFieldType.Number:
            case LevelFieldType.WholeNumber:
                return FormatNumber(DefaultNumber);
            case LevelFieldType.Boolean:
                return DefaultBoolean ? "true" : "false";
            case LevelFieldType.Choice:
            case LevelFieldType.Text:
                return Quote(DefaultText.Length > 0 || Choices.Count == 0 ? DefaultText : Choices[0]);
            case LevelFieldType.Point:
                return "[" + FormatNumber(DefaultPoint.X) + ", " + FormatNumber(DefaultPoint.Y) + ", " + FormatNumber(DefaultPoint.Z) + "]";
            default:
                if (StartItems == 0 || Items == null)
                    return "[]";
                string inner = indent + "  ";
                var parts = new List<string>();
                for (int i = 0; i < StartItems; i++)
                    parts.Add(inner + Items.NewEntryJson(inner));
                return "[\n" + string.Join(",\n", parts) + "\n" + indent + "]";
        }
    }

    /// <summary>A JSON string literal.</summary>
    public static string Quote(string text) => "\"" + JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";

    /// <summary>A number the way the level files write it: whole numbers without a point, others in their shortest form.</summary>
    public static string FormatNumber(float value)
    {
        if (value == MathF.Round(value) && MathF.Abs(value) < 1e7f)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        return value.ToString("R", CultureInfo.InvariantCulture);
    }
}
