using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>
/// Desktop haptics: there is no motor to drive, so a played preset is logged at info level,
/// recorded, and announced through <see cref="OnPlayed"/> (the host may nudge the camera).
/// With the switch off nothing happens at all.
/// </summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly List<int> _played = new();
    private readonly Logger? _logger;

    public LoggingHaptics(Logger? logger = null)
    {
        _logger = logger;
    }

    public bool IsEnabled { get; set; } = true;

    /// <summary>The presets played while enabled, in order.</summary>
    public IReadOnlyList<int> Played => _played;

    public event Action<int>? OnPlayed;

    public void Play(int preset)
    {
        if (!IsEnabled)
            return;
        _played.Add(preset);
        (_logger ?? Log.Current).Info($"Haptic preset {preset}");
        OnPlayed?.Invoke(preset);
    }
}
