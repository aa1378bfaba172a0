using Bowline.Engine;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Composition;

/// <summary>The game <see cref="GameComposition.Build"/> put together: its scene, presentation, upgrades panels and run statistics.</summary>
public sealed class ComposedGame
{
    public ComposedGame(World world, GameScene scene, PresentationScene presentation, UpgradesController upgrades, IReadOnlyList<UpgradesPanel> upgradesPanels, RunStatistics statistics)
    {
        World = world;
        Scene = scene;
        Presentation = presentation;
        Upgrades = upgrades;
        UpgradesPanels = upgradesPanels;
        Statistics = statistics;
    }

    public World World { get; }

    public GameScene Scene { get; }

    public PresentationScene Presentation { get; }

    public UpgradesController Upgrades { get; }

    /// <summary>The menu's and the success screen's upgrades panels.</summary>
    public IReadOnlyList<UpgradesPanel> UpgradesPanels { get; }

    public RunStatistics Statistics { get; }

    public GameManager GameManager => Scene.GameManager;
}
