using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>What the menu and success screens need from the upgrades panel the economy builds.</summary>
public interface IUpgradesPanelView
{
    void Initialize(IGameplayUpgrades? upgradesController);

    /// <summary>Shows the items of the start (true) or the end (false) of a level.</summary>
    void Prepare(bool isStartOfLevel);

    void RefreshWidgetsActivity();
}
