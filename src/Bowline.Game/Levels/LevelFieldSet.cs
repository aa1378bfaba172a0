namespace Bowline.Game.Levels;

/// <summary>The fields a level kind (or an entry of a list field) reads, in the order the editor shows them.</summary>
public sealed class LevelFieldSet
{
    public static readonly LevelFieldSet None = new();

    private readonly LevelField[] _fields;
    private readonly string[] _names;

    public LevelFieldSet(params LevelField[] fields)
    {
        _fields = fields;
        _names = new string[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            _names[i] = fields[i].Name;
    }

    public IReadOnlyList<LevelField> Fields => _fields;

    /// <summary>The names the loader accepts (anything else is an unknown field).</summary>
    public string[] Names => _names;

    public LevelField this[string name]
    {
        get
        {
            foreach (LevelField f in _fields)
            {
                if (f.Name == name)
                    return f;
            }

            throw new KeyNotFoundException($"no level field '{name}'");
        }
    }

    public bool TryGet(string name, out LevelField field)
    {
        foreach (LevelField f in _fields)
        {
            if (f.Name == name)
            {
                field = f;
                return true;
            }
        }

        field = null!;
        return false;
    }

    /// <summary>
    /// A new entry's fields as JSON: the required ones (a fresh entry must load) and
    /// the suggested ones with their defaults, the others left out so the loader's default applies. <paramref name="indent"/> is the entry's own indent.
    /// </summary>
    public string NewEntryJson(string indent)
    {
        var parts = new List<string>();
        string inner = indent + "  ";
        foreach (LevelField f in _fields)
        {
            if (f.Required || f.WrittenInNewEntries)
                parts.Add(inner + "\"" + f.Name + "\": " + f.DefaultJson(inner));
        }

        return parts.Count == 0 ? "{}" : "{\n" + string.Join(",\n", parts) + "\n" + indent + "}";
    }
}
