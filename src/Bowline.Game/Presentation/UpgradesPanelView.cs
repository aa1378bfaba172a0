using Bowline.Game.Economy;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>Puts the economy's upgrades panel behind the screens' view of it.</summary>
public sealed class UpgradesPanelView : IUpgradesPanelView
{
    public UpgradesPanelView(UpgradesPanel panel)
    {
        Panel = panel;
    }

    public UpgradesPanel Panel { get; }

    public void Initialize(IGameplayUpgrades? upgradesController)
    {
        // Without the economy's controller (a scene without upgrades) the panel stays empty.
        if (upgradesController is UpgradesController controller)
            Panel.Initialize(controller);
    }

    public void Prepare(bool isStartOfLevel) => Panel.Prepare(isStartOfLevel);

    public void RefreshWidgetsActivity() => Panel.RefreshWidgetsActivity();
}
