using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>
/// Base of a level's managers (roads, gates, enemies, obstacles, perk items, mini-game items).
/// Each sits on a direct child of the level's root; the level initializes them in child order.
/// </summary>
public abstract class RunnerLevelManagerBase : Behaviour
{
    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    protected RunnerLevel? RunnerLevel { get; private set; }

    public void Initialize(RunnerLevel runnerLevel)
    {
        RunnerLevel = runnerLevel;
        OnInitialize();
        IsInitialized = true;
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        OnActiveStateChanged(isActive);
    }

    public void RefreshLevel(RunnerLevel runnerLevel) => OnLevelRefresh(runnerLevel);

    protected abstract void OnInitialize();

    protected abstract void OnActiveStateChanged(bool isActive);

    /// <summary>Gather the manager's objects again and put them back on the road.</summary>
    protected abstract void OnLevelRefresh(RunnerLevel runnerLevel);
}
