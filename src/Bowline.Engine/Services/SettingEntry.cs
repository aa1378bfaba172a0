namespace Bowline.Engine.Services;

/// <summary>One stored setting: its key, the type it was stored with and its value.</summary>
public readonly record struct SettingEntry(string Key, SettingKind Kind, int IntValue, float FloatValue)
{
    /// <summary>A store's values as entries, ordered by key so two stores with the same values list them alike.</summary>
    public static IReadOnlyList<SettingEntry> Sorted(Dictionary<string, (SettingKind Kind, int Int, float Float)> values)
    {
        var entries = new List<SettingEntry>(values.Count);
        foreach (KeyValuePair<string, (SettingKind Kind, int Int, float Float)> pair in values)
            entries.Add(new SettingEntry(pair.Key, pair.Value.Kind, pair.Value.Int, pair.Value.Float));
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }
}
