using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Every vibration of the game: the player's switch, and one global rate limit that dominating
/// vibrations ignore. The presets go to the platform's haptics service.
/// </summary>
public sealed class HapticManager : Singleton<HapticManager>, IGameHaptics
{
    public float minHapticInterval = 0.1f;

    private float _lastHapticTime = float.MinValue;

    /// <summary>"IsVibrationEnabled": a missing key is on, anything but 1 is off. Only a change is stored and reaches the library's switch.</summary>
    public static bool IsVibrationEnabled
    {
        get => IsVibrationEnabledIn(Instance.World);
        set => SetVibrationEnabled(Instance.World, value);
    }

    /// <summary><see cref="IsVibrationEnabled"/> of <paramref name="world"/>, for parts that hold their world.</summary>
    public static bool IsVibrationEnabledIn(World world) => GameServices.Of(world).GetInt(PlayerPrefKeys.IsVibrationEnabled, 1) == 1;

    public static void SetVibrationEnabled(World world, bool value)
    {
        if (value == IsVibrationEnabledIn(world))
            return;
        GameServices services = GameServices.Of(world);
        services.SetInt(PlayerPrefKeys.IsVibrationEnabled, value ? 1 : 0);
        services.Haptics.IsEnabled = value;
    }

    /// <summary>Plays on the shared instance; without one nothing happens.</summary>
    public static void DoHaptic(HapticPresetType presetType, bool dominate = false) => InstanceOrNull?.Play(presetType, dominate);

    public void DoSuccessHaptic() => Play(HapticPresetType.Success, true);

    public void DoFailureHaptic() => Play(HapticPresetType.Failure, true);

    private void Play(HapticPresetType presetType, bool dominate)
    {
        if (presetType == HapticPresetType.None || !IsVibrationEnabledIn(World))
            return;
        float now = (float)World.Time.Time;
        if (!dominate && now - _lastHapticTime < minHapticInterval)
            return;
        GameServices.Of(World).Haptics.Play((int)presetType);
        _lastHapticTime = now;
    }
}
