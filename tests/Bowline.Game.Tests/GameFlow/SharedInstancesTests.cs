/*
 * Checks how shared instances and platform services are found through a world. Outside a world,
 * reading them throws with a message naming the instance; on a world lacking one service, reading
 * that one throws while the others still resolve. Two worlds side by side must keep their settings
 * and counters apart.
 */
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.GameFlow;

/// <summary>The shared instances resolve from their own world, and a miswired reader fails loudly instead of counting into nothing.</summary>
public sealed class SharedInstancesTests
{
    [Fact]
    public void SharedInstancesReadOutsideAnyWorldThrowAndSayWhy()
    {
        // The precondition of the test: with a world left current on this thread, the reads below
        // could resolve instead of throwing.
        Assert.Null(World.Current);
        Assert.Contains("GameConfigs.Instance is read outside a world", Assert.Throws<InvalidOperationException>(() => GameConfigs.Instance).Message, StringComparison.Ordinal);
        Assert.Contains("AudioManager.Instance is read outside a world", Assert.Throws<InvalidOperationException>(() => AudioManager.Instance).Message, StringComparison.Ordinal);
        // The switches the rules keep as statics go through the shared instance, so they fail the same way.
        Assert.Throws<InvalidOperationException>(() => AudioManager.IsSoundEnabled);
        // The variant for callers that can do without a configuration: it gives null where
        // Instance throws.
        Assert.Null(GameConfigs.InstanceOrNull);
    }

    [Theory]
    [InlineData(nameof(ISettingsStore))]
    [InlineData(nameof(IAnalyticsClient))]
    [InlineData(nameof(IRemoteConfigClient))]
    [InlineData(nameof(IHaptics))]
    [InlineData(nameof(ISystemBrowser))]
    public void AWorldWithoutItsPlatformServicesRefusesToReadThemAndNamesTheMissingOne(string missing)
    {
        using var world = new World(0, new Logger(null));
        // Registrations are kept as actions so that all but the missing one can be run. A service
        // added here also needs an entry in the reads below and a row above.
        var registered = new Dictionary<string, Action>
        {
            [nameof(ISettingsStore)] = () => world.SetService<ISettingsStore>(new InMemorySettingsStore()),
            [nameof(IAnalyticsClient)] = () => world.SetService<IAnalyticsClient>(new RecordingAnalyticsClient()),
            [nameof(IRemoteConfigClient)] = () => world.SetService<IRemoteConfigClient>(EmptyRemoteConfigClient.Instance),
            [nameof(IHaptics)] = () => world.SetService<IHaptics>(new LoggingHaptics(world.Logger)),
            [nameof(ISystemBrowser)] = () => world.SetService<ISystemBrowser>(new RecordingSystemBrowser(world.Logger)),
        };
        foreach ((string name, Action register) in registered)
        {
            if (name != missing)
                register();
        }

        // Getting the wrapper succeeds on the incomplete world; the failure comes when the missing
        // property is read.
        GameServices services = GameServices.Of(world);
        // Delegates put off each read until the loop, so that the throwing one happens inside
        // Assert.Throws.
        var reads = new Dictionary<string, Func<object>>
        {
            [nameof(ISettingsStore)] = () => services.Settings,
            [nameof(IAnalyticsClient)] = () => services.Analytics,
            [nameof(IRemoteConfigClient)] = () => services.RemoteConfig,
            [nameof(IHaptics)] = () => services.Haptics,
            [nameof(ISystemBrowser)] = () => services.Browser,
        };
        foreach ((string name, Func<object> read) in reads)
        {
            if (name == missing)
                Assert.Contains("No " + missing + " on this world", Assert.Throws<InvalidOperationException>(() => read()).Message, StringComparison.Ordinal);
            else
                Assert.NotNull(read());
        }
    }

    [Fact]
    public void EachWorldReadsItsOwnServicesAndCounters()
    {
        using GameHarness first = GameHarness.SceneOnly(NoLevels());
        using GameHarness second = GameHarness.SceneOnly(NoLevels());
        // Written through the first world's wrapper and read back below from the store given to
        // its harness, which shows that both are the same store.
        GameServices.Of(first.World).SetInt("Probe", 1);
        RunStatistics.Of(first.World).EnemiesKilled++;

        Assert.Equal(1, first.Services.Settings.GetInt("Probe", 0));
        // The key was not set in the second world, so the default passed in, 0, comes back.
        Assert.Equal(0, GameServices.Of(second.World).GetInt("Probe", 0));
        Assert.Same(first.Statistics, RunStatistics.Of(first.World));
        Assert.Equal(0, second.Statistics.EnemiesKilled);
    }

    /// <summary>
    /// An empty level list is enough because the test that uses it steps no frame and prepares no
    /// level.
    /// </summary>
    private static GameplayContent NoLevels() => new(new GameConfigs(), Array.Empty<LevelData>(), null, false, GameComposition.CreateRegistry());
}
