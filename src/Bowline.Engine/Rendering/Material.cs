using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Surface description of a renderer: main colour and texture plus named float and colour
/// properties ("_DissolveValue", "_TintColor", ...). Shared between renderers; copy it with
/// <see cref="Clone"/> before animating one object's look.
/// </summary>
public sealed class Material
{
    /// <summary>The name under which <see cref="Color"/> is also readable and writable.</summary>
    public const string MainColorName = "_Color";

    /// <summary>The name under which <see cref="Emission"/> is also readable and writable.</summary>
    public const string EmissionColorName = "_EmissionColor";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;

    public Material(string name = "Material")
        : this(name, Color.White)
    {
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    private Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        RenderMode = source.RenderMode;
        Emission = source.Emission;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Main colour ("_Color"); multiplies the texture.</summary>
    public Color Color { get; set; }

    /// <summary>The main texture, or null for a plain colour. Shared, not copied by <see cref="Clone"/>.</summary>
    public Texture? Texture { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.Opaque;

    /// <summary>Light the surface gives off regardless of lighting ("_EmissionColor"); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>An independent copy: changing the copy's colour or properties leaves this one alone.</summary>
    public Material Clone() => new(this);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == MainColorName)
            Color = value;
        else if (name == EmissionColorName)
            Emission = value;
        else
            _colors[name] = value;
    }

    /// <summary>The named colour, or white when it was never set.</summary>
    public Color GetColor(string name) => TryGetColor(name, out Color c) ? c : Color.White;

    public bool TryGetColor(string name, out Color value)
    {
        if (name == MainColorName)
        {
            value = Color;
            return true;
        }

        if (name == EmissionColorName)
        {
            value = Emission;
            return true;
        }

        return _colors.TryGetValue(name, out value);
    }

    public bool HasColor(string name) => name == MainColorName || name == EmissionColorName || _colors.ContainsKey(name);

    /// <summary>The named floats, for hosts that hand every property to a shader.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The named colours besides the main and emission colours.</summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public override string ToString() => Name;
}
