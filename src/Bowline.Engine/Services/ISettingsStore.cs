namespace Bowline.Engine.Services;

/// <summary>Key-value settings that survive the process: ints and floats by string key.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every stored value, ordered by key (what a recorded run starts from).</summary>
    IReadOnlyList<SettingEntry> Snapshot();

    /// <summary>
    /// Writes until the matching <see cref="EndBatch"/> reach the file together or not at all
    /// (a purchase changes the wallet and an upgrade level). Batches nest; the outermost one counts.
    /// </summary>
    void BeginBatch()
    {
    }

    void EndBatch()
    {
    }

    /// <summary>Why changes are kept only in memory right now, or null while they are saved (the player is shown it).</summary>
    SavingProblem? NotSaving => null;

    /// <summary>Waits until every write made so far is in the file (level end, exit).</summary>
    void Flush()
    {
    }
}
