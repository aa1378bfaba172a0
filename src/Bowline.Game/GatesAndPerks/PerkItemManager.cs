using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.GatesAndPerks;

/// <summary>The level manager of the perk banners: finds and initializes them, and reports each collected one.</summary>
public class PerkItemManager : RunnerLevelManagerBase, IPerkItemSource
{
    public readonly List<PerkItem> PerkItems = new();

    /// <summary>Raised with the collected <see cref="PerkItem"/>.</summary>
    public event Action<Component>? OnPerkItemCollected;

    public void SetAsCollected(PerkItem perkItem)
    {
        if (perkItem == null || perkItem.IsCollected)
            return;
        perkItem.SetAsCollected();
        RunStatistics.Of(World).PerksCollected++;
        OnPerkItemCollected?.Invoke(perkItem);
    }

    public void GetPerkItemsFromTransform()
    {
        PerkItems.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            PerkItem? item = t.GetChild(i).GameObject.GetComponent<PerkItem>();
            if (item != null && !PerkItems.Contains(item))
                PerkItems.Add(item);
        }
    }

    public void PositionPerkItems()
    {
        for (int i = 0; i < PerkItems.Count; i++)
            PerkItems[i].RunnerLevelObjectTransform?.UpdateTransform();
    }

    /// <summary>Gathers the banners and puts them back on the road (when the level refreshes).</summary>
    public void OnValidate()
    {
        GetPerkItemsFromTransform();
        PositionPerkItems();
    }

    protected override void OnInitialize()
    {
        GetPerkItemsFromTransform();
        for (int i = 0; i < PerkItems.Count; i++)
            PerkItems[i].Initialize();
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel) => OnValidate();

    protected override void OnDestroy() => OnPerkItemCollected = null;
}
