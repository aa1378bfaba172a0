namespace Bowline.Engine.Services;

/// <summary>The three level events, each with the 1-based level number and a parameter set.</summary>
public interface IAnalyticsClient
{
    void LevelStarted(int level, IReadOnlyDictionary<string, int> parameters);

    void LevelCompleted(int level, IReadOnlyDictionary<string, int> parameters);

    void LevelFailed(int level, IReadOnlyDictionary<string, int> parameters);
}
