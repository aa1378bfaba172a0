using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The level manager of the mini-game items (its object's direct children): gives them their
/// maximum value, puts them on the road and reports each one the player runs past.
/// </summary>
public class MiniGameItemManager : RunnerLevelManagerBase, IMiniGameItemSource
{
    public readonly List<MiniGameItemBase> MiniGameItems = new();

    public bool discardMiniGameItemOnCollect;

    public float MiniGameItemMaxValue { get; private set; }

    public int MiniGameItemsCount => MiniGameItems.Count;

    public float TotalNetValue => MiniGameItemMaxValue * MiniGameItemsCount;

    public event Action<Component>? OnMiniGameItemCollected;

    protected override void OnInitialize()
    {
        GetItemsFromTransform();
        MiniGameItemMaxValue = GameConfigs.Instance.MiniGameItemBaseMaxValue;
        for (int i = 0; i < MiniGameItems.Count; i++)
            MiniGameItems[i].Initialize(MiniGameItemMaxValue);
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel)
    {
        GetItemsFromTransform();
        PositionItems();
    }

    public void MainPlayerDistanceUpdated(float mainPlayerDistance)
    {
        // Backwards, so removing an item keeps the walk valid; items passed together are
        // reported from the farthest back to the nearest.
        for (int i = MiniGameItems.Count - 1; i >= 0; i--)
        {
            MiniGameItemBase item = MiniGameItems[i];
            if (item.IsCollected || item.RoadDistance > mainPlayerDistance)
                continue;
            item.SetAsCollected();
            RemoveMiniGameItemFromListIfNeeded(item);
            OnMiniGameItemCollected?.Invoke(item);
        }
    }

    public void GetItemsFromTransform()
    {
        MiniGameItems.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            MiniGameItemBase? item = t.GetChild(i).GameObject.GetComponent<MiniGameItemBase>();
            if (item != null && !MiniGameItems.Contains(item))
                MiniGameItems.Add(item);
        }
    }

    public void PositionItems()
    {
        for (int i = 0; i < MiniGameItems.Count; i++)
            MiniGameItems[i].ObjectTransform.UpdateTransform();
    }

    public void RemoveMiniGameItemFromListIfNeeded(MiniGameItemBase miniGameItem)
    {
        if (discardMiniGameItemOnCollect)
            MiniGameItems.Remove(miniGameItem);
    }

    protected override void OnDestroy()
    {
        OnMiniGameItemCollected = null;
        base.OnDestroy();
    }
}
