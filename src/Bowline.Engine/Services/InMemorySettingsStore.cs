using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>A settings store that lives as long as the object: tests and throw-away runs.</summary>
public sealed class InMemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, (SettingKind Kind, int Int, float Float)> _values = new(StringComparer.Ordinal);
    private readonly Logger? _logger;

    public InMemorySettingsStore(Logger? logger = null)
    {
        _logger = logger;
    }

    /// <summary>Set by tests to stand for a store whose writes are failing.</summary>
    public SavingProblem? NotSaving { get; set; }

    /// <summary>Raised after each write with the key and the value (ints widen exactly to double).</summary>
    public event Action<string, double>? OnCommitted;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.Kind == SettingKind.Int)
            return v.Int;
        (_logger ?? Log.Current).Warning($"Setting '{key}' holds a float, not an int; using the default.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.Kind == SettingKind.Float)
            return v.Float;
        (_logger ?? Log.Current).Warning($"Setting '{key}' holds an int, not a float; using the default.");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        // Replacing the whole entry also changes its kind: after SetInt("a", 1), GetFloat("a",
        // 0.5f) warns and returns 0.5 until SetFloat stores the key again.
        _values[key] = (SettingKind.Int, value, 0f);
        OnCommitted?.Invoke(key, value);
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = (SettingKind.Float, 0, value);
        OnCommitted?.Invoke(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<SettingEntry> Snapshot() => SettingEntry.Sorted(_values);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();
}
