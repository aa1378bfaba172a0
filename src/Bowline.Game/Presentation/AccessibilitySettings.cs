using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// The player's accessibility choices, kept in the settings store with the other switches: the
/// colour-blind palette and reduced motion. One per world; read from the store once and again
/// on <see cref="Reload"/>. <see cref="Version"/> grows with every change, so models that show
/// the palette recolour once when it moves instead of asking every frame.
/// </summary>
public sealed class AccessibilitySettings
{
    private readonly World _world;
    private ColorVisionMode _colorVision;
    private bool _reduceMotion;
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

    public GamePalette Palette => GamePalette.For(ColorVision);

    /// <summary>Reads the stored values again (the store may have been emptied or edited).</summary>
    public void Reload()
    {
        ISettingsStore? store = Store;
        ColorVisionMode colorVision = Sanitize(store?.GetInt(PlayerPrefKeys.ColorVisionMode, 0) ?? 0);
        bool reduceMotion = (store?.GetInt(PlayerPrefKeys.ReduceMotion, 0) ?? 0) == 1;
        if (_loaded && colorVision == _colorVision && reduceMotion == _reduceMotion)
            return;
        _colorVision = colorVision;
        _reduceMotion = reduceMotion;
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
