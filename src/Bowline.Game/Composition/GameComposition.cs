using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Game.Combat;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Presentation.Scenery;

namespace Bowline.Game.Composition;

/// <summary>
/// Puts the whole game together: the level kinds every subsystem contributes, the content they
/// load, and the scene objects each adds to the game scene. The window, the headless run and
/// the full-game tests all start the game through here.
/// </summary>
public static class GameComposition
{
    /// <summary>The registry of every road, object, mini-game and breakable kind a level may name.</summary>
    public static LevelObjectRegistry CreateRegistry()
    {
        LevelObjectRegistry registry = LevelObjectRegistry.CreateWithBuiltIns();
        CombatLevelObjects.Register(registry);
        MathGateTemplates.Register(registry);
        PerkItemTemplates.Register(registry);
        MiniGameContent.Register(registry);
        EndingContent.Register(registry);
        return registry;
    }

    /// <summary>Loads and checks every content file; problems are added, never thrown.</summary>
    public static ShippedContent? TryLoad(string contentDirectory, List<ContentProblem> problems, LevelObjectRegistry? registry = null)
    {
        registry ??= CreateRegistry();
        try
        {
            GameplayContent? game = GameplayContent.TryLoad(contentDirectory, registry, problems);
            AudioConfigs? audio = TryLoadPart(problems, () => AudioConfigsFile.Load(Path.Combine(contentDirectory, AudioConfigsFile.FileName)));
            UiConfigs? ui = TryLoadPart(problems, () => UiConfigs.Load(Path.Combine(contentDirectory, UiConfigs.FileName)));
            if (game == null || audio == null || ui == null)
                return null;
            return new ShippedContent(contentDirectory, game, audio, ui);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A check that did not foresee some input: still a refusal with a reason, never a crash.
            problems.Add(new ContentProblem(contentDirectory, "$", $"could not be read: unexpected {e.GetType().Name}: {e.Message}"));
            return null;
        }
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

    /// <summary>
    /// Builds the whole game in <paramref name="world"/>: the launch's choices go into the content
    /// first, then the scene, the player templates, the economy, the presentation and the scenery.
    /// </summary>
    public static ComposedGame Build(World world, ShippedContent content, PlatformServices services, LaunchChoices? choices = null)
    {
        choices ??= LaunchChoices.None;
        if (choices.DebugOptionsPanel)
        {
            content.Gameplay.Configs.EnableDebugOptionsPanel = true;
            // The configuration field can be turned off again by a remote document; the flag stands.
            DebugOptionsRegistry.Of(world).IsDebugHost = true;
        }
        if (choices.PeakLoad)
            PeakLoadScenario.SelectBusiestLevel(content.Gameplay, services.Settings);

        GameScene scene = GameScene.Build(world, content.Gameplay, services);
        scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
        MiniGameHooks.Of(world).PlayerBowTemplate = PlayerTemplates.CreatePlayerBowTemplate();
        UpgradesController upgrades = EconomySetup.Attach(scene.GameplayController, scene.Content.UpgradeItems);
        PresentationScene presentation = PresentationScene.Build(world, scene.GameManager, scene.GameplayController, content.Audio, content.Ui);
        SceneryComposition.Attach(world, scene.LevelManager, scene.EnvironmentManager, presentation.Camera.GameObject);
        IReadOnlyList<UpgradesPanel> panels = EconomySetup.AttachUpgradesPanels(presentation);
        return new ComposedGame(world, scene, presentation, upgrades, panels, RunStatistics.Of(world));
    }

    private static T? TryLoadPart<T>(List<ContentProblem> problems, Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
    }
}
