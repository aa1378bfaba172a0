using Bowline.Engine;
using Bowline.Engine.Services;

namespace Bowline.Game.GameFlow;

/// <summary>
/// The platform services of the current world, with the game's fallbacks: without a settings
/// store values read as their defaults and writes are dropped, so play never throws over wiring.
/// </summary>
public static class GameServices
{
    public static ISettingsStore? Settings => World.Current?.GetService<ISettingsStore>();

    public static IAnalyticsClient? Analytics => World.Current?.GetService<IAnalyticsClient>();

    public static IRemoteConfigClient? RemoteConfig => World.Current?.GetService<IRemoteConfigClient>();

    public static IHaptics? Haptics => World.Current?.GetService<IHaptics>();

    public static ISystemBrowser? Browser => World.Current?.GetService<ISystemBrowser>();

    /// <summary>The income upgrade's current effect (a multiplier on rewards); 1 while no upgrades are wired.</summary>
    public static float IncomeEffect => World.Current?.GetService<IGameplayUpgrades>()?.IncomeEffect ?? 1f;

    public static int GetInt(string key, int defaultValue)
    {
        ISettingsStore? store = Settings;
        return store != null ? store.GetInt(key, defaultValue) : defaultValue;
    }

    public static void SetInt(string key, int value) => Settings?.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue)
    {
        ISettingsStore? store = Settings;
        return store != null ? store.GetFloat(key, defaultValue) : defaultValue;
    }

    public static void SetFloat(string key, float value) => Settings?.SetFloat(key, value);
}
