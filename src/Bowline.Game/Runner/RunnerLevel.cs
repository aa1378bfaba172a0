/*
 * Runs a level's managers as one unit: initialization, activation and refresh each walk the same
 * sequence, road manager first. After the managers come the mini-games, which need the finished
 * road lengths and the resource total from a manager. When the road changes length, objects tied
 * to a segment are moved along with it. Lookups by type search the direct children once and then
 * answer from a cache.
 */
using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Runner;

/// <summary>
/// The level object: owns the road manager and the per-level managers (one per direct child),
/// initializes them in order, hands them out by type and prepares the level's mini-games.
/// </summary>
public class RunnerLevel : Behaviour
{
    /// <summary>
    /// Keyed by the type that was asked for, which may be an interface, so one manager can appear
    /// under several keys.
    /// </summary>
    public readonly Dictionary<Type, RunnerLevelManagerBase> AllManagersTable = new();

    public RoadManager? roadManager;

    private IMiniGame[] _allMiniGames = Array.Empty<IMiniGame>();
    private readonly List<RunnerLevelObjectTransform> _placedObjects = new();
    private readonly Action<float, float> _onRoadRebuilt;

    public RunnerLevel()
    {
        _onRoadRebuilt = OnRoadRebuilt;
    }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public IReadOnlyList<IMiniGame> AllMiniGames => _allMiniGames;

    public void Initialize()
    {
        // The pre-ending road stretches while the road manager initializes; what stands on the
        // roads after it must move along before the other managers place their objects.
        if (roadManager != null)
            roadManager.OnRoadRebuilt += _onRoadRebuilt;
        foreach (RunnerLevelManagerBase manager in GetManagers())
            manager.Initialize(this);
        // Last, because it reads segment distances and an item total that the managers must have
        // set up.
        InitializeMiniGames();
        IsInitialized = true;
    }

    /// <summary>The road manager first, then each direct child's first manager (the road manager never twice).</summary>
    public IEnumerable<RunnerLevelManagerBase> GetManagers()
    {
        // First, so that the road is initialized before managers that place objects on it.
        if (roadManager != null)
            yield return roadManager;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RunnerLevelManagerBase? manager = t.GetChild(i).GameObject.GetComponent<RunnerLevelManagerBase>();
            if (manager != null && manager is not RoadManager)
                yield return manager;
        }
    }

    /// <summary>The level's manager of type T (a manager class or an interface one implements), or null.</summary>
    public T? GetManager<T>() where T : class
    {
        if (TryGetManagerFromCachedTable(out T? cached))
            return cached;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            RunnerLevelManagerBase? manager = t.GetChild(i).GameObject.GetComponent<RunnerLevelManagerBase>();
            // Only the first manager component of a direct child is tested.
            if (manager is T found)
            {
                AddManagerToCachedTable<T>(manager);
                return found;
            }
        }

        return null;
    }

    public IMiniGame? GetMiniGameFromDistance(float distance)
    {
        for (int i = 0; i < _allMiniGames.Length; i++)
        {
            IMiniGame miniGame = _allMiniGames[i];
            // Both ends are included; where two ranges touch, the earlier mini-game in the array
            // wins.
            if (miniGame.AffectedStartDistance <= distance && distance <= miniGame.AffectedEndDistance)
                return miniGame;
        }

        return null;
    }

    public void SetMiniGameBowStartingLevel(int level)
    {
        // Keeps the level at least 3 below the maximum, then at least 0: with a maximum of 20, a
        // request for 19 becomes 17; with a maximum of 2, the cap of -1 becomes 0.
        level = Math.Min(level, GameConfigs.Instance.BowMaxLevel - 3);
        level = Math.Max(level, 0);
        for (int i = 0; i < _allMiniGames.Length; i++)
            _allMiniGames[i].SetBowStartingLevel(level);
    }

    /// <summary>
    /// Hands the action to the ending area if the road has one; otherwise runs it at once, so a
    /// level without an ending still continues.
    /// </summary>
    public void PlayEndingSequence(Action action)
    {
        IEndingArea? ending = roadManager?.EndingRoad;
        if (ending != null)
            ending.StartEndingAnimation(action);
        else
            action();
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        foreach (RunnerLevelManagerBase manager in GetManagers())
            manager.SetActiveState(isActive);
    }

    public void RefreshLevel()
    {
        foreach (RunnerLevelManagerBase manager in GetManagers())
            manager.RefreshLevel(this);
    }

    private void OnRoadRebuilt(float previousLength, float newLength)
    {
        if (roadManager == null)
            return;
        _placedObjects.Clear();
        GetComponentsInChildren(_placedObjects, true);
        // Objects with a standing road get that road's new start plus their distance along it: if
        // the start moves from 50 to 70, an object 5 along goes from 55 to 75. The others stay
        // where they are.
        for (int i = 0; i < _placedObjects.Count; i++)
            _placedObjects[i].FollowStandingRoad(roadManager);
        // Emptied so that the reused list does not keep references to the objects between
        // rebuilds.
        _placedObjects.Clear();
    }

    private void InitializeMiniGames()
    {
        if (roadManager == null)
            return;
        var found = new List<IMiniGame>();
        roadManager.GetComponentsInChildren(found);
        _allMiniGames = found.ToArray();
        // Without an item source in the level, the mini-games are initialized with 0.
        float maxResource = GetManager<IMiniGameItemSource>()?.TotalNetValue ?? 0f;
        float affectedStart = 0f;
        for (int i = 0; i < _allMiniGames.Length; i++)
        {
            IMiniGame miniGame = _allMiniGames[i];
            roadManager.GetStartEndDistanceForRoad(miniGame.Road, out float areaStart, out float areaEnd);
            miniGame.Initialize(maxResource);
            miniGame.Prepare(affectedStart, areaStart, areaEnd);
            // Each affected stretch begins where the previous mini-game's area ended: areas 40 to
            // 60 and 100 to 120 are prepared with starts 0 and 60. This relies on the mini-games
            // being found in road order.
            affectedStart = areaEnd;
        }
    }

    private bool TryGetManagerFromCachedTable<T>(out T? manager) where T : class
    {
        // A destroyed manager counts as a miss, so the caller searches the children again.
        if (AllManagersTable.TryGetValue(typeof(T), out RunnerLevelManagerBase? m) && m != null && !m.IsDestroyed)
        {
            manager = m as T;
            return manager != null;
        }

        manager = null;
        return false;
    }

    private void AddManagerToCachedTable<T>(RunnerLevelManagerBase manager) where T : class => AllManagersTable.TryAdd(typeof(T), manager);
}
