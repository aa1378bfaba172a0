using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;

namespace Bowline.Game.Content;

/// <summary>
/// Puts the whole game together: the level kinds every subsystem contributes, the content they
/// load, and the scene objects each adds to the game scene. The window, the headless host and
/// the full-game tests all start the game through here.
/// </summary>
public static class GameComposition
{
    /// <summary>The registry of every road, object, mini-game and breakable kind a level may name.</summary>
    public static LevelObjectRegistry CreateRegistry()
    {
        LevelObjectRegistry registry = LevelObjectRegistry.CreateWithBuiltIns();
        Combat.CombatLevelObjects.Register(registry);
        MiniGameContent.Register(registry);
        return registry;
    }

    /// <summary>Loads and checks every content file; problems are added, never thrown.</summary>
    public static ShippedContent? TryLoad(string contentDirectory, List<ContentProblem> problems)
    {
        LevelObjectRegistry registry = CreateRegistry();
        GameContent? game = GameContent.TryLoad(contentDirectory, registry, problems);
        if (game == null)
            return null;
        return new ShippedContent(contentDirectory, game);
    }

    /// <summary>Loads every content file, or throws <see cref="ContentException"/> naming each problem.</summary>
    public static ShippedContent Load(string contentDirectory)
    {
        var problems = new List<ContentProblem>();
        ShippedContent? content = TryLoad(contentDirectory, problems);
        if (content == null || problems.Count > 0)
            throw new ContentException(problems);
        return content;
    }

    /// <summary>Builds the game scene with every subsystem's scene objects attached.</summary>
    public static GameScene BuildScene(World world, ShippedContent content, GameServicesConfig services)
    {
        GameScene scene = GameScene.Build(world, content.Game, services);
        scene.GameplayController.mainPlayerControllerTemplate = Player.PlayerTemplates.CreateMainPlayerTemplate();
        RunStatistics.Of(world);
        return scene;
    }
}
