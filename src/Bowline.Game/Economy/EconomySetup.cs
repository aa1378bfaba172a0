using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Economy;

/// <summary>
/// Attaches the economy to the game: the gameplay controller gets the upgrades controller (with
/// the content's items) and the upgrade burst effector. (The game scene names the main wallet's
/// factory, so the game flow has a wallet without the rest of the economy.)
/// </summary>
public static class EconomySetup
{
    public static UpgradesController Attach(GameplayController gameplay, IReadOnlyList<UpgradeItemBase> upgradeItems) =>
        gameplay.World.Construct(world =>
        {
            var controllerObject = new GameObject("UpgradesController", world);
            UpgradesController controller = controllerObject.AddComponent<UpgradesController>();
            controller.AllUpgradeItems.AddRange(upgradeItems);
            // The items keep their levels in this world's store, readable before loading ends.
            for (int i = 0; i < upgradeItems.Count; i++)
                upgradeItems[i].BindTo(world);
            gameplay.upgradesController = controller;

            var effectorObject = new GameObject("UpgradeVisualEffector", world);
            UpgradeVisualEffector effector = effectorObject.AddComponent<UpgradeVisualEffector>();
            effector.particleTemplate = UpgradeVisualParticleTemplates.Create();
            gameplay.upgradeVisualEffector = effector;
            return controller;
        });

    /// <summary>
    /// Puts an upgrades panel into the menu's and the success screen's containers (call once the
    /// screens exist); the screens initialise and prepare them. Returns the panels made.
    /// </summary>
    public static IReadOnlyList<UpgradesPanel> AttachUpgradesPanels(PresentationScene presentation)
    {
        var panels = new List<UpgradesPanel>(2);
        using World.Scope scope = presentation.Canvas.World.MakeCurrent();
        MenuPanel menu = presentation.MenuPanel;
        if (menu.upgradesPanelContainer != null)
        {
            UpgradesPanel panel = UpgradesPanel.CreateUnder(menu.upgradesPanelContainer);
            menu.AttachUpgradesPanel(panel);
            panels.Add(panel);
        }

        FinishSuccessPanel success = presentation.FinishSuccessPanel;
        if (success.upgradesPanelContainer != null)
        {
            UpgradesPanel panel = UpgradesPanel.CreateUnder(success.upgradesPanelContainer);
            success.AttachUpgradesPanel(panel);
            panels.Add(panel);
        }

        return panels;
    }
}
