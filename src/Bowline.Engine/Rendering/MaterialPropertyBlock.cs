using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of named material properties, so one shared material can show a
/// different tint or dissolve value on each object without being copied.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0;

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color c) ? c : Color.White;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Makes <paramref name="target"/> hold exactly this block's values (reuses its storage).</summary>
    public void CopyTo(MaterialPropertyBlock target)
    {
        if (ReferenceEquals(target, this))
            return;
        target.Clear();
        foreach (KeyValuePair<string, float> kv in _floats)
            target._floats[kv.Key] = kv.Value;
        foreach (KeyValuePair<string, Color> kv in _colors)
            target._colors[kv.Key] = kv.Value;
    }
}
