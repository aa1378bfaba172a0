/*
 * Start draws one palette at random from ColorPalettes and keeps it in _palette, and that field
 * being non-null is what lets OnEnable and Update recolour the mesh. Recolor picks a colour,
 * writes it to a material cloned on first use, and sets the time of the next change. The two
 * look-up methods search the configured list by name and do not depend on the drawn palette.
 */
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>
/// Recolours one mesh from a palette picked at random at start: a random colour of it every
/// second of game time, on the renderer's own material copy. Also answers palette look-ups.
/// </summary>
public sealed class ColorPaletteManager : Behaviour
{
    public const string EmptyPalettesError = "ColorPaletteManager : No colour palettes, or an empty palette.";
    public const float RecolorInterval = 1f;

    public MeshRenderer? meshRenderer;
    public List<ColorPalette> ColorPalettes = new();

    private ColorPalette? _palette;
    private Material? _ownMaterial;
    /// <summary>
    /// Infinity keeps Update from recolouring until Recolor has set a real time.
    /// </summary>
    private float _nextRecolorTime = float.PositiveInfinity;

    public ColorPalette? CurrentPalette => _palette;

    public ColorPalette? TryGetColorPalette(string colorPaletteName)
    {
        for (int i = 0; i < ColorPalettes.Count; i++)
        {
            if (string.Equals(ColorPalettes[i].Name, colorPaletteName, StringComparison.Ordinal))
                return ColorPalettes[i];
        }

        return null;
    }

    public bool TryGetAllColorsFromPalette(string colorPaletteName, out Color[]? colors)
    {
        ColorPalette? palette = TryGetColorPalette(colorPaletteName);
        colors = palette?.Colors;
        // True means the name was found; the palette may still hold no colours.
        return palette != null;
    }

    public void FetchColorPalettes()
    {
    }

    protected override void Start()
    {
        if (ColorPalettes.Count == 0)
        {
            World.Logger.Error(EmptyPalettesError);
            return;
        }

        _palette = ColorPalettes[World.Random.Palettes.Range(0, ColorPalettes.Count)];
        if (_palette.ColorsCount == 0 || _palette.Colors.Length == 0)
        {
            World.Logger.Error(EmptyPalettesError);
            // Dropping the unusable palette keeps OnEnable and Update idle, so Recolor can rely on
            // _palette being set.
            _palette = null;
            return;
        }

        Recolor();
    }

    protected override void OnEnable()
    {
        if (_palette != null)
            Recolor();
    }

    protected override void Update()
    {
        if (_palette != null && World.Time.Time >= _nextRecolorTime)
            Recolor();
    }

    private void Recolor()
    {
        ColorPalette palette = _palette!;
        // The smaller of the stated count and the array length bounds the draw, so a count of 8
        // over 5 colours stays inside the array.
        Color color = palette.Colors[World.Random.Palettes.Range(0, Math.Min(palette.ColorsCount, palette.Colors.Length))];
        if (meshRenderer != null && !meshRenderer.IsDestroyed)
        {
            _ownMaterial ??= OwnMaterial(meshRenderer);
            if (_ownMaterial != null)
                _ownMaterial.Color = color;
        }

        // Counted from now, not from the missed due time: a change due at 5.0 that runs at 5.02 is
        // followed by one at 6.02.
        _nextRecolorTime = (float)World.Time.Time + RecolorInterval;
    }

    private static Material? OwnMaterial(MeshRenderer renderer)
    {
        Material? shared = renderer.Material;
        if (shared == null)
            return null;
        Material copy = shared.Clone();
        renderer.Material = copy;
        return copy;
    }
}
