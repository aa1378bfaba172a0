using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Presentation;

namespace Bowline.Game.Economy;

/// <summary>
/// Attaches the economy to the game scene: the game manager creates a <see cref="PlayerWallet"/>
/// as its main wallet, and the gameplay controller gets the upgrades controller (with the
/// content's items) and the upgrade burst effector.
/// </summary>
public static class EconomySetup
{
    public static UpgradesController Attach(GameScene scene, IReadOnlyList<UpgradeItemBase> upgradeItems) =>
        scene.World.Construct(world =>
        {
            scene.GameManager.mainWalletFactory = PlayerWallet.Create;

            var controllerObject = new GameObject("UpgradesController", world);
            UpgradesController controller = controllerObject.AddComponent<UpgradesController>();
            controller.AllUpgradeItems.AddRange(upgradeItems);
            // The items keep their levels in this world's store, readable before loading ends.
            for (int i = 0; i < upgradeItems.Count; i++)
                upgradeItems[i].BindTo(world);
            scene.GameplayController.upgradesController = controller;

            var effectorObject = new GameObject("UpgradeVisualEffector", world);
            UpgradeVisualEffector effector = effectorObject.AddComponent<UpgradeVisualEffector>();
            effector.particleTemplate = UpgradeVisualParticleTemplates.Create();
            scene.GameplayController.upgradeVisualEffector = effector;
            return controller;
        });

    /// <summary>The scene's upgrades controller with the items the content loaded.</summary>
    public static UpgradesController Attach(GameScene scene) => Attach(scene, scene.Content.UpgradeItems);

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
