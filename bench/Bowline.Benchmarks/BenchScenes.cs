using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Benchmarks;

/// <summary>The scenes the benchmarks measure, built from the shipped content the way the game builds them.</summary>
public static class BenchScenes
{
    private static ShippedContent? _content;

    public static ShippedContent Content => _content ??= GameComposition.Load(GameSession.ResolveContentDirectory(new LaunchOptions()));

    /// <summary>The busiest shipped level's template.</summary>
    public static ObjectTemplate BusiestLevel => Content.Gameplay.Levels[PeakLoadScenario.FindBusiestLevelIndex(Content.Gameplay)].LevelTemplate!;

    /// <summary>
    /// A headless game playing the busiest level with a full squad and triple and multi shot, stepped
    /// (under the autopilot) <paramref name="gameplayFrames"/> frames into the level.
    /// </summary>
    public static GameSession StartPeakLoad(int gameplayFrames)
    {
        string dataDir = Directory.CreateTempSubdirectory("bowline-bench").FullName;
        var options = new LaunchOptions { Headless = true, Autoplay = true, DataDir = dataDir, PeakLoad = true };
        GameSession session = GameSession.Create(options, TextWriter.Null);
        int played = 0;
        for (int i = 0; i < 20_000 && played < gameplayFrames; i++)
        {
            session.Driver.RunFrame();
            if (session.Scene.GameManager.CurrentGameState == GameState.Gameplay)
                played++;
        }

        if (played < gameplayFrames)
            throw new InvalidOperationException("the peak-load game never reached gameplay");
        return session;
    }

    /// <summary>A world holding one initialised copy of the busiest level (roads chained, colliders filed).</summary>
    public static (World World, RunnerLevel Level) BuildBusiestLevel()
    {
        var world = new World(1, new Engine.Logging.Logger(null));
        RunnerLevel level;
        using (world.MakeCurrent())
        {
            GameConfigs.Instance = Content.Gameplay.Configs.Clone();
            TagsAndLayers.Apply(world.Physics.Layers);
            GameObject go = world.Instantiate(BusiestLevel);
            level = go.GetComponent<RunnerLevel>()!;
            level.Initialize();
        }

        world.Step(1f / 60f);
        return (world, level);
    }
}
