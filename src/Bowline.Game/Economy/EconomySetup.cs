using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Economy;

/// <summary>
/// Attaches the economy to the game scene: the game manager creates a <see cref="PlayerWallet"/>
/// as its main wallet, and the gameplay controller gets the upgrades controller (with the
/// content's items) and the upgrade burst effector; enemies get the money pile they drop.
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
            scene.GameplayController.upgradesController = controller;

            var effectorObject = new GameObject("UpgradeVisualEffector", world);
            UpgradeVisualEffector effector = effectorObject.AddComponent<UpgradeVisualEffector>();
            effector.particleTemplate = UpgradeVisualParticleTemplates.Create();
            scene.GameplayController.upgradeVisualEffector = effector;
            return controller;
        });

    /// <summary>The scene's upgrades controller with the items the content loaded.</summary>
    public static UpgradesController Attach(GameScene scene) => Attach(scene, scene.Content.UpgradeItems);
}
