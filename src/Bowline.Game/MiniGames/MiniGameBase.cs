using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// A mini-game on one road segment: it sits on that road's object, collects the value of the
/// items swallowed by its consume station and plays while the player is on its road.
/// </summary>
public abstract class MiniGameBase : Behaviour, IMiniGame
{
    public RoadBase? road;
    public ItemConsumeStation? itemConsumeStation;
    public MiniGameEntryGate? entryGate;

    private readonly Action<MiniGameItemBase> _onItemConsumed;

    protected MiniGameBase()
    {
        _onItemConsumed = ItemConsumeStation_OnMiniGameItemConsumed;
    }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public float AffectedStartDistance { get; private set; }

    public float AffectedEndDistance { get; private set; }

    public float GameAreaStartDistance { get; private set; }

    public float GameAreaEndDistance { get; private set; }

    public float MaxResourceCapacity { get; private set; }

    public RoadBase? Road => road;

    public virtual Transform? CameraFocus => null;

    public event Action? OnDeactivateRequest;

    public void Initialize(float maxResourceCapacity)
    {
        if (entryGate != null)
        {
            entryGate.Initialize();
            entryGate.SetText(string.Empty);
            entryGate.UpdateProgressBarImageFillAmount(1f, true);
        }

        if (itemConsumeStation != null)
        {
            itemConsumeStation.Initialize();
            itemConsumeStation.OnMiniGameItemConsumed -= _onItemConsumed;
            itemConsumeStation.OnMiniGameItemConsumed += _onItemConsumed;
        }

        MaxResourceCapacity = maxResourceCapacity;
        IsInitialized = true;
        OnInitialize();
    }

    public void Prepare(float affectedStartDistance, float areaStartDistance, float areaEndDistance)
    {
        AffectedStartDistance = affectedStartDistance;
        AffectedEndDistance = areaStartDistance;
        GameAreaStartDistance = areaStartDistance;
        GameAreaEndDistance = areaEndDistance;

        // The belt reaches back to where the previous mini-game ended, laid beside the road so
        // it bends with it and every item collected on the way has belt under it.
        ConveyorBelt? belt = itemConsumeStation?.conveyorBelt;
        RoadManager? roads = GetComponentInParent<RunnerLevel>(true)?.roadManager;
        if (belt != null && roads != null)
            belt.FollowRoad(roads, areaStartDistance);
        itemConsumeStation?.SetConveyorBeltLength(areaStartDistance - affectedStartDistance);
    }

    public void Activate(IGameplayPlayer mainPlayerController)
    {
        if (IsActive)
            return;
        IsActive = true;
        OnActivate(mainPlayerController);
    }

    public void Deactivate()
    {
        if (!IsActive)
            return;
        IsActive = false;
        OnDeactivate();
    }

    public void HideEntryGate() => entryGate?.FadeOut();

    /// <summary>The starting level of bows this mini-game makes (only the rope mini-game makes bows).</summary>
    public virtual void SetBowStartingLevel(int level)
    {
    }

    /// <summary>Puts a collected item on the station's conveyor belt.</summary>
    public void CollectItem(Component item)
    {
        ConveyorBelt? belt = itemConsumeStation?.conveyorBelt;
        if (belt != null && item is MiniGameItemBase miniGameItem)
            belt.CollectItem(miniGameItem);
    }

    public void ItemConsumeStation_OnMiniGameItemConsumed(MiniGameItemBase item) => OnItemCollected(item);

    protected void RaiseDeactivateRequest() => OnDeactivateRequest?.Invoke();

    protected abstract void OnInitialize();

    protected abstract void OnActivate(IGameplayPlayer mainPlayerController);

    protected abstract void OnDeactivate();

    protected abstract void OnItemCollected(MiniGameItemBase item);

    protected override void OnDestroy()
    {
        OnDeactivateRequest = null;
        if (itemConsumeStation != null)
            itemConsumeStation.OnMiniGameItemConsumed -= _onItemConsumed;
        base.OnDestroy();
    }
}
