namespace Bowline.Engine.Services;

/// <summary>Keeps every event in memory, in order (tests and headless runs).</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LevelStarted(int level, IReadOnlyDictionary<string, int> parameters) => Record("level_started", level, parameters);

    public void LevelCompleted(int level, IReadOnlyDictionary<string, int> parameters) => Record("level_completed", level, parameters);

    public void LevelFailed(int level, IReadOnlyDictionary<string, int> parameters) => Record("level_failed", level, parameters);

    public void Clear() => _events.Clear();

    // The caller may reuse its dictionary, so keep a copy.
    private void Record(string name, int level, IReadOnlyDictionary<string, int> parameters) =>
        _events.Add(new AnalyticsEvent(name, level, new Dictionary<string, int>(parameters ?? new Dictionary<string, int>())));
}
