using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Services;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

/// <summary>A world with in-memory settings, recorded audio, haptics and browser, and the audio and haptic managers.</summary>
internal sealed class PresentationFixture : IDisposable
{
    private readonly World.Scope _scope;

    public PresentationFixture(AudioConfigs? audio = null, float minHapticInterval = 0.1f, bool withManagers = true)
    {
        // Rethrow lets an exception from a callback reach the test and fail it.
        World = new World(7) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        // The property initializers run before the constructor body, so these services already
        // exist here.
        World.SetService<ISettingsStore>(Settings);
        World.SetService<IAudioOutput>(Audio);
        World.SetService<IHaptics>(Haptics);
        World.SetService<ISystemBrowser>(Browser);
        World.SetService<IAnalyticsClient>(new RecordingAnalyticsClient());
        World.SetService<IRemoteConfigClient>(EmptyRemoteConfigClient.Instance);
        // Tests take long steps on purpose (a 0.25 s frame); the window's stall guard would cut them.
        World.Time.MaximumDeltaTime = 1f;
        // Held for the fixture's whole life, so tests can use code that needs a current world
        // without opening a scope.
        _scope = World.MakeCurrent();

        if (!withManagers)
            return;
        var go = new GameObject("AudioManager", World);
        go.AddComponent<AudioSource>();
        AudioManager = go.AddComponent<AudioManager>();
        // The configs must be in place before Initialize runs.
        AudioManager.audioConfigs = audio ?? AudioConfigs.CreateDefault();
        AudioManager.Initialize();
        HapticManager = new GameObject("HapticManager", World).AddComponent<HapticManager>();
        HapticManager.minHapticInterval = minHapticInterval;
    }

    public World World { get; }

    public InMemorySettingsStore Settings { get; } = new();

    public RecordingAudioOutput Audio { get; } = new();

    public LoggingHaptics Haptics { get; } = new(new Bowline.Engine.Logging.Logger(null));

    public RecordingSystemBrowser Browser { get; } = new();

    /// <summary>
    /// Stays null, despite its type, when the fixture is built with withManagers false; the haptic
    /// manager does too.
    /// </summary>
    public AudioManager AudioManager { get; } = null!;

    public HapticManager HapticManager { get; } = null!;

    public void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public void Dispose()
    {
        // The scope ends first, so that a disposed world is not left current.
        _scope.Dispose();
        World.Dispose();
    }
}
