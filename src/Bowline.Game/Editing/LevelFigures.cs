using System.Globalization;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;

namespace Bowline.Game.Editing;

/// <summary>
/// The balance figures of one level: the autopilot plays it from a fresh save, in a world of its
/// own, for a skill and a seed, and the run's duration, money, banners and squad are read off.
/// Safe on any thread (each run makes its own world current).
/// </summary>
public static class LevelFigures
{
    /// <summary>Game time a run may take before it is given up as stuck.</summary>
    public const double MaxSeconds = 600;

    public static readonly string[] Skills = { AutopilotSkill.ExpertName, AutopilotSkill.CasualName };

    /// <summary>
    /// One run of the level text <paramref name="levelText"/> (named <paramref name="file"/>) by the
    /// autopilot of <paramref name="skillName"/> and <paramref name="seed"/>. The content folder is
    /// read afresh for the run: the upgrade items a game binds to its world are never shared with
    /// the editor's game or another run.
    /// </summary>
    public static LevelFigureSample Play(string contentDirectory, string file, string levelText, string skillName, int seed, CancellationToken cancel = default)
    {
        AutopilotSkill skill = AutopilotSkill.FromName(skillName, seed) ?? throw new ArgumentException($"unknown skill '{skillName}'", nameof(skillName));
        var problems = new List<ContentProblem>();
        ShippedContent content = GameComposition.TryLoad(contentDirectory, problems) ?? throw new ContentException(problems);
        LevelTemplate template = LevelBuilder.CreateTemplate(file, levelText, content.Gameplay.Registry);
        var logger = new Logger(null) { CaptureLimit = 16 };
        using var world = new World(seed, logger);
        using World.Scope scope = world.MakeCurrent();
        ComposedGame game = GameComposition.Build(world, EditorScene.WithOnlyLevel(content, template, file), PlatformServices.InMemory(logger));
        var autopilot = new Autopilot(skill);
        var driver = new FrameDriver(world, autopilot: autopilot);
        int failures = 0;
        game.GameManager.OnGameStateChanged += (_, next) =>
        {
            if (next == GameState.FinishFail)
                failures++;
        };

        // The cheapest upgrade as the level starts, from a fresh save: what its money is measured against.
        driver.RunUntil(() => game.GameManager.CurrentGameState >= GameState.Menu || world.Time.Time > MaxSeconds, cancel);
        int cheapest = int.MaxValue;
        foreach (Economy.UpgradeItemBase item in game.Upgrades.AllUpgradeItems)
        {
            if (Economy.UpgradesController.IsSellable(item.Price))
                cheapest = Math.Min(cheapest, item.Price);
        }

        driver.RunUntil(() => autopilot.Levels.Count > 0 || world.Time.Time > MaxSeconds, cancel);
        RunStatistics stats = game.Statistics;
        AutopilotLevelRecord? record = autopilot.Levels.Count > 0 ? autopilot.Levels[0] : null;
        return new LevelFigureSample(
            skillName,
            seed,
            record != null,
            record?.PlaySeconds ?? world.Time.Time,
            record?.MoneyEarned ?? stats.MoneyEarned,
            cheapest == int.MaxValue ? 0 : cheapest,
            stats.PerksCollected,
            stats.GatesPassed,
            stats.SquadSizeMax,
            failures);
    }

    /// <summary>Gates of the level and how many have both a helpful and a harmful side; perk banners placed.</summary>
    public static (int Gates, int WithHarmfulSide, int Banners) Count(LevelDocument document)
    {
        int gates = 0, mixed = 0, banners = 0;
        JsonTextNode? objects = document.Find("$.objects");
        if (objects == null)
            return (0, 0, 0);
        foreach (JsonTextNode obj in objects.Items)
        {
            string kind = obj.Member("kind")?.Value ?? string.Empty;
            if (kind == GatesAndPerks.PerkItemTemplates.Kind)
                banners++;
            if (kind != GatesAndPerks.MathGateTemplates.Kind)
                continue;
            gates++;
            bool good = false, bad = false;
            JsonTextNode? sides = obj.Member("fields")?.Member("sides");
            foreach (JsonTextNode side in sides?.Items ?? new List<JsonTextNode>())
            {
                if (IsHarmful(side))
                    bad = true;
                else
                    good = true;
            }

            if (good && bad)
                mixed++;
        }

        return (gates, mixed, banners);
    }

    // A side takes away when it subtracts or divides, or multiplies by less than one.
    private static bool IsHarmful(JsonTextNode side)
    {
        string operation = side.Member("operation")?.Value ?? "Add";
        float number = float.TryParse(side.Member("number")?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) ? n : 1f;
        return side.Kind == JsonValueKind.Object && (operation is "Substract" or "Divide" || (operation == "Multiply" && number < 1f));
    }
}
