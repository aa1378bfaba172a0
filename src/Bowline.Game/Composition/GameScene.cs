using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Debugging;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Composition;

/// <summary>
/// The core of the game scene: services, layers, the content's level object registry, the game
/// manager (with the main wallet's factory and the debug panel's builder), the gameplay
/// controller, the level manager and the environment, with the run's statistics following the game manager.
/// <see cref="GameComposition"/> builds it first and adds the other subsystems (player, economy,
/// presentation, scenery) before the first frame; tests of the game flow use it on its own.
/// </summary>
public sealed class GameScene
{
    private GameScene(World world, GameplayContent content, GameManager gameManager, GameplayController gameplayController, LevelManager levelManager, EnvironmentManager environmentManager)
    {
        World = world;
        Content = content;
        GameManager = gameManager;
        GameplayController = gameplayController;
        LevelManager = levelManager;
        EnvironmentManager = environmentManager;
    }

    public World World { get; }

    public GameplayContent Content { get; }

    public GameManager GameManager { get; }

    public GameplayController GameplayController { get; }

    public LevelManager LevelManager { get; }

    public EnvironmentManager EnvironmentManager { get; }

    public static GameScene Build(World world, GameplayContent content, PlatformServices services)
    {
        services.Register(world);
        world.SetService(content.Registry);
        TagsAndLayers.Apply(world.Physics.Layers);
        return world.Construct(w =>
        {
            var managerObject = new GameObject("GameManager", w);
            GameManager gameManager = managerObject.AddComponent<GameManager>();
            gameManager.gameConfigs = content.Configs;
            gameManager.disableRemoteConfig = services.DisableRemoteConfig;
            gameManager.remoteConfigCheck = ContentRules.CheckRemoteConfigs;
            gameManager.mainWalletFactory = PlayerWallet.Create;
            gameManager.debugOptionsPanelInitializer = () => DebugOptionsPanel.Initialize(w);

            var levelObject = new GameObject("LevelManager", w);
            LevelManager levelManager = levelObject.AddComponent<LevelManager>();
            levelManager.levelDatas = content.Levels;
            levelManager.testLevel = content.TestLevel;
            levelManager.enableTestLevel = content.EnableTestLevel;

            var environmentObject = new GameObject("EnvironmentManager", w);
            EnvironmentManager environment = environmentObject.AddComponent<EnvironmentManager>();

            // Spacing of the roadside pieces; the presentation supplies the piece templates.
            environment.placement = EnvironmentManager.Placement.Both;
            environment.forwardInterval = 8f;
            environment.sideDistance = 3f;
            environment.heightMin = 0f;
            environment.heightMax = 0.5f;
            environment.forwardIntervalRandomness = 0.5f;
            environment.sideDistanceRandomness = 0.5f;

            var gameplayObject = new GameObject("GameplayController", w);
            GameplayController gameplay = gameplayObject.AddComponent<GameplayController>();
            gameplay.levelManager = levelManager;
            gameplay.environmentManager = environment;
            gameManager.gameplayController = gameplay;
            RunStatistics.Of(w).Track(gameManager, levelManager);

            return new GameScene(w, content, gameManager, gameplay, levelManager, environment);
        });
    }
}
