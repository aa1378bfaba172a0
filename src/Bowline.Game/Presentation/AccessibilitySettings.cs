using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// The player's accessibility choices, kept in the settings store with the other switches: the
/// colour-blind palette, reduced motion and the text size. One per world; read from the store once and again
/// on <see cref="Reload"/>. <see cref="Version"/> grows with every change, so models that show
/// the palette recolour once when it moves instead of asking every frame.
/// </summary>
public sealed class AccessibilitySettings
{
    private readonly World _world;
    private ColorVisionMode _colorVision;
    private bool _reduceMotion;
    private float _textScale = 1f;

    /// <summary>The text sizes offered, smallest first; 1 is the size the screens were drawn for.</summary>
    public static readonly float[] TextScales = { 0.85f, 1f, 1.15f, 1.3f, 1.5f };
    private bool _loaded;

    private AccessibilitySettings(World world) => _world = world;

    public static AccessibilitySettings Of(World world)
    {
        AccessibilitySettings? settings = world.GetService<AccessibilitySettings>();
        if (settings == null)
        {
            settings = new AccessibilitySettings(world);
            world.SetService(settings);
        }

        return settings;
    }

    public int Version { get; private set; }

    /// <summary>"ColorVisionMode": 0 normal, 1 deuteranopia, 2 protanopia, 3 tritanopia; anything else reads as normal.</summary>
    public ColorVisionMode ColorVision
    {
        get
        {
            EnsureLoaded();
            return _colorVision;
        }
        set
        {
            EnsureLoaded();
            ColorVisionMode sane = Sanitize((int)value);
            Store?.SetInt(PlayerPrefKeys.ColorVisionMode, (int)sane);
            if (sane == _colorVision)
                return;
            _colorVision = sane;
            Version++;
        }
    }

    /// <summary>"ReduceMotion": 1 turns off camera shake, screen flashes and the sunburst's spin.</summary>
    public bool ReduceMotion
    {
        get
        {
            EnsureLoaded();
            return _reduceMotion;
        }
        set
        {
            EnsureLoaded();
            Store?.SetInt(PlayerPrefKeys.ReduceMotion, value ? 1 : 0);
            if (value == _reduceMotion)
                return;
            _reduceMotion = value;
            Version++;
        }
    }

    /// <summary>"TextScale": one of <see cref="TextScales"/>; another number is taken to the nearest, a missing or broken one reads as 1.</summary>
    public float TextScale
    {
        get
        {
            EnsureLoaded();
            return _textScale;
        }
        set
        {
            EnsureLoaded();
            float sane = SanitizeTextScale(value);
            Store?.SetFloat(PlayerPrefKeys.TextScale, sane);
            if (sane == _textScale)
                return;
            _textScale = sane;
            Version++;
        }
    }

    /// <summary>The next offered text size up (+1) or down (-1), staying at the ends.</summary>
    public void StepTextScale(int step)
    {
        int i = Array.IndexOf(TextScales, TextScale);
        TextScale = TextScales[Math.Clamp(i + step, 0, TextScales.Length - 1)];
    }

    public static float SanitizeTextScale(float value)
    {
        if (!float.IsFinite(value))
            return 1f;
        float best = TextScales[0];
        for (int i = 1; i < TextScales.Length; i++)
        {
            if (MathF.Abs(TextScales[i] - value) < MathF.Abs(best - value))
                best = TextScales[i];
        }

        return best;
    }

    public GamePalette Palette => GamePalette.For(ColorVision);

    /// <summary>Reads the stored values again (the store may have been emptied or edited).</summary>
    public void Reload()
    {
        ISettingsStore? store = Store;
        ColorVisionMode colorVision = Sanitize(store?.GetInt(PlayerPrefKeys.ColorVisionMode, 0) ?? 0);
        bool reduceMotion = (store?.GetInt(PlayerPrefKeys.ReduceMotion, 0) ?? 0) == 1;
        float textScale = SanitizeTextScale(store?.GetFloat(PlayerPrefKeys.TextScale, 1f) ?? 1f);
        if (_loaded && colorVision == _colorVision && reduceMotion == _reduceMotion && textScale == _textScale)
            return;
        _colorVision = colorVision;
        _reduceMotion = reduceMotion;
        _textScale = textScale;
        _loaded = true;
        Version++;
    }

    public static ColorVisionMode Sanitize(int stored) =>
        stored is >= (int)ColorVisionMode.Normal and <= (int)ColorVisionMode.Tritanopia ? (ColorVisionMode)stored : ColorVisionMode.Normal;

    private ISettingsStore? Store => _world.GetService<ISettingsStore>();

    private void EnsureLoaded()
    {
        if (!_loaded)
            Reload();
    }
}
