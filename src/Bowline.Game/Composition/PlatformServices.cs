using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Game.Composition;

/// <summary>The platform services a game scene runs with; hosts pick real or in-memory ones.</summary>
public sealed class PlatformServices
{
    public PlatformServices(ISettingsStore settings, IAnalyticsClient analytics, IRemoteConfigClient remoteConfig, IHaptics haptics, ISystemBrowser browser)
    {
        Settings = settings;
        Analytics = analytics;
        RemoteConfig = remoteConfig;
        Haptics = haptics;
        Browser = browser;
    }

    public ISettingsStore Settings { get; }

    public IAnalyticsClient Analytics { get; }

    public IRemoteConfigClient RemoteConfig { get; }

    public IHaptics Haptics { get; }

    public ISystemBrowser Browser { get; }

    /// <summary>When true the remote configuration is never applied.</summary>
    public bool DisableRemoteConfig { get; init; }

    /// <summary>Services that keep everything in memory and record what happened (tests, headless runs without a data directory).</summary>
    public static PlatformServices InMemory(Logger? logger = null) =>
        new(new InMemorySettingsStore(logger), new RecordingAnalyticsClient(), EmptyRemoteConfigClient.Instance, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));

    public void Register(World world)
    {
        world.SetService(Settings);
        world.SetService(Analytics);
        world.SetService(RemoteConfig);
        world.SetService(Haptics);
        world.SetService(Browser);
    }
}
