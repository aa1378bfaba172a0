using Bowline.Engine;
using Bowline.Engine.Services;

namespace Bowline.Game.GameFlow;

/// <summary>
/// The platform services of one world's game, as the composition root registered them there
/// with the host's choices (the window's SQLite store, a test's in-memory one). A part reads
/// them through its own world. A world without them is miswired: reading one throws, naming it,
/// rather than playing on with saves and analytics going nowhere.
/// </summary>
public readonly struct GameServices
{
    private readonly World _world;

    private GameServices(World world) => _world = world;

    public static GameServices Of(World world) => new(world ?? throw new ArgumentNullException(nameof(world)));

    public ISettingsStore Settings => Require<ISettingsStore>();

    public IAnalyticsClient Analytics => Require<IAnalyticsClient>();

    public IRemoteConfigClient RemoteConfig => Require<IRemoteConfigClient>();

    public IHaptics Haptics => Require<IHaptics>();

    public ISystemBrowser Browser => Require<ISystemBrowser>();

    /// <summary>The income upgrade's current effect (a multiplier on rewards); 1 in a scene built without the economy.</summary>
    public float IncomeEffect => _world.GetService<IGameplayUpgrades>()?.IncomeEffect ?? 1f;

    public int GetInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Settings.SetInt(key, value);

    public float GetFloat(string key, float defaultValue) => Settings.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => Settings.SetFloat(key, value);

    private T Require<T>() where T : class =>
        _world.GetService<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} on this world: the composition root registers the platform services before the game runs.");
}
