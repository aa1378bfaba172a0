using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Maps the saved level index to a level record (repeating the list past its end, without its
/// first levels) and keeps the one loaded level object.
/// </summary>
public class LevelManager : Singleton<LevelManager>
{
    public LevelData[] levelDatas = Array.Empty<LevelData>();
    public bool enableTestLevel;
    public LevelData? testLevel;

    public bool IsInitialized { get; private set; }

    public LevelData? CurrentLevelData { get; private set; }

    public RunnerLevel? CurrentRunnerLevelInstance { get; private set; }

    public event Action<RunnerLevel>? OnRunnerLevelCreated;

    public event Action<RunnerLevel>? OnBeforeRunnerLevelDestroyed;

    /// <summary>0-based number of the level to play next; read from and written to the store on every access.</summary>
    public int LinearLevelIndex
    {
        get
        {
            int stored = GameServices.Of(World).GetInt(PlayerPrefKeys.LinearLevelIndex, 0);
            if (stored >= 0)
                return stored;
            // A damaged or edited store: start again from the first level rather than index before it.
            World.Logger.Warning($"Setting '{PlayerPrefKeys.LinearLevelIndex}' holds {stored}; playing from the first level.");
            GameServices.Of(World).SetInt(PlayerPrefKeys.LinearLevelIndex, 0);
            return 0;
        }

        set => GameServices.Of(World).SetInt(PlayerPrefKeys.LinearLevelIndex, Math.Max(0, value));
    }

    /// <summary>The level number shown and sent to analytics; it saturates rather than wrapping negative.</summary>
    public int ReadableLinearLevelIndex => NextIndex(LinearLevelIndex);

    /// <summary>index + 1, staying at the largest index instead of wrapping past it.</summary>
    public static int NextIndex(int index) => index >= int.MaxValue ? int.MaxValue : index + 1;

    public int CurrentLevelUniqueID => CurrentLevelData?.ID ?? -1;

    public void Initialize() => IsInitialized = true;

    /// <summary>Has no effect; offered to the debug options and the save reset.</summary>
    public void HardRestart()
    {
    }

    public void CreateLevel(int linearLevelIndex)
    {
        UnloadLevel();
        LevelData? data = GetCurrentLevelData(linearLevelIndex);
        if (data?.LevelTemplate == null)
        {
            World.Logger.Error("Level data or its template is missing!");
            return;
        }

        CurrentLevelData = data;
        GameObject go = World.Instantiate(data.LevelTemplate, Transform);
        go.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        go.Transform.LocalScale = Vector3.One;
        RunnerLevel? level = go.GetComponent<RunnerLevel>();
        if (level == null)
        {
            World.Logger.Error("Level template has no RunnerLevel!");
            Destroy(go);
            CurrentLevelData = null;
            return;
        }

        level.Initialize();
        CurrentRunnerLevelInstance = level;
        OnRunnerLevelCreated?.Invoke(level);
    }

    public void UnloadLevel()
    {
        RunnerLevel? level = CurrentRunnerLevelInstance;
        if (level == null)
            return;
        OnBeforeRunnerLevelDestroyed?.Invoke(level);
        Destroy(level.GameObject);
        CurrentLevelData = null;
        CurrentRunnerLevelInstance = null;
    }

    private LevelData? GetCurrentLevelData(int linearLevelIndex)
    {
        if (enableTestLevel)
            return testLevel;
        int index = SelectLevelIndex(linearLevelIndex, levelDatas.Length, GameConfigs.Instance.LevelSkipCountAtRepeat);
        return index >= 0 ? levelDatas[index] : null;
    }

    /// <summary>
    /// The list entry for a level index: the list in order, then repeating from entry skip
    /// (limited to n - 1) forever. -1 for an empty list.
    /// </summary>
    public static int SelectLevelIndex(int linearLevelIndex, int count, int skipCountAtRepeat)
    {
        if (count <= 0)
            return -1;
        if (linearLevelIndex < 0)
            linearLevelIndex = 0;
        if (linearLevelIndex < count)
            return linearLevelIndex;
        int skip = Math.Clamp(skipCountAtRepeat, 0, count - 1);
        int cycle = count - skip;
        return skip + (linearLevelIndex - skip) % cycle;
    }

    protected override void OnDestroy()
    {
        OnRunnerLevelCreated = null;
        OnBeforeRunnerLevelDestroyed = null;
        base.OnDestroy();
    }
}
