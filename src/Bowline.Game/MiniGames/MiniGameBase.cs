using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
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

        // The belt reaches back to where the previous mini-game ended, but never onto a road that
        // bends towards it: it is a straight strip beside the road.
        float length = areaStartDistance - affectedStartDistance;
        itemConsumeStation?.SetConveyorBeltLength(ClearBeltLength(areaStartDistance, length));
    }

    /// <summary>How far the straight belt can reach back before the road chain comes within reach of it.</summary>
    private float ClearBeltLength(float areaStartDistance, float wantedLength)
    {
        ConveyorBelt? belt = itemConsumeStation?.conveyorBelt;
        RoadManager? roads = GetComponentInParent<RunnerLevel>(true)?.roadManager;
        if (belt == null || roads == null || wantedLength <= 0f)
            return wantedLength;
        const float BeltHalfWidth = 0.7f;
        const float Clearance = 0.4f;
        Transform beltTransform = belt.Transform;
        Vector3 origin = beltTransform.Position;
        Vector3 back = -beltTransform.Forward;
        Vector3 side = Vec.RightOf(beltTransform.Forward);
        for (float along = 1f; along <= wantedLength; along += 1f)
        {
            RoadBase.RoadPoint p = roads.GetRoadPoint(areaStartDistance - along, 0f);
            if (p.Road == null)
                break;
            Vector3 beltPoint = origin + back * along;
            float lateral = MathF.Abs(Vector3.Dot(p.Position - beltPoint, side));
            if (lateral < p.RoadWidth * 0.5f + BeltHalfWidth + Clearance)
                return MathF.Max(1f, along - 1f);
        }

        return wantedLength;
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
