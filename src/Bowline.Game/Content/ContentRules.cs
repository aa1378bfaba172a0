using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Player;
using Bowline.Game.Utilities;

namespace Bowline.Game.Content;

/// <summary>
/// Checks that go across files: the configuration's tables hold an entry for every index the
/// game reads (per star, per bow level, per pre-ending row, per mini-game lane), the squad
/// formation has room for the largest squad, the upgrade items can be bought and levelled,
/// and the level list's IDs stay apart from the test level's.
/// A file that does not parse is left to its own loader, which reports it.
/// </summary>
public static class ContentRules
{
    public const string GameConfigsFile = GameConfigsLoader.FileName;

    /// <summary>Adds every problem found to <paramref name="problems"/>; null configs or items (files that did not load) are skipped.</summary>
    public static void Check(string contentDirectory, GameConfigs? configs, IReadOnlyList<UpgradeItemBase>? upgradeItems, List<ContentProblem> problems)
    {
        int maxLanes = CheckLevels(contentDirectory, problems);
        if (configs != null)
            CheckConfigs(configs, maxLanes, problems);
        if (configs != null && upgradeItems != null)
            CheckUpgrades(configs, upgradeItems, problems);
    }

    /// <summary>
    /// The rules across fields for a configuration after the remote pass, as (field, rule).
    /// Lanes are not known there; one bow price is what any mini-game needs at least.
    /// </summary>
    public static IReadOnlyList<(string Field, string Rule)> CheckRemoteConfigs(GameConfigs c)
    {
        var problems = new List<ContentProblem>();
        CheckConfigs(c, 1, problems, remote: true);
        var result = new List<(string, string)>(problems.Count);
        foreach (ContentProblem p in problems)
        {
            string field = p.Path.StartsWith("$.", StringComparison.Ordinal) ? p.Path[2..] : p.Path;
            int bracket = field.IndexOf('[', StringComparison.Ordinal);
            result.Add((bracket < 0 ? field : field[..bracket], p.Reason));
        }

        return result;
    }

    /// <summary>
    /// The configuration's tables, the squad formation, and every field's own range. With
    /// <paramref name="remote"/> a table the game reads past its end (continued from its last
    /// entries) may be shorter than its rows, as a remote value may shorten a table; the shipped
    /// file gives every row.
    /// </summary>
    public static void CheckConfigs(GameConfigs c, int maxMiniGameLanes, List<ContentProblem> problems, bool remote = false)
    {
        int before = problems.Count;
        foreach ((string field, string rule) in ConfigRanges.FindViolations(c))
            Add(problems, field, "must be " + rule);

        // A perk reads its tables by the stars filled, 0 up to its star count.
        int fireStars = new FireArrowPerk().MaxStarCount + 1;
        int speedStars = new SpeedArrowPerk().MaxStarCount + 1;
        int explosiveStars = new ExplosiveArrowPerk().MaxStarCount + 1;
        int pierceStars = new PierceArrowPerk().MaxStarCount + 1;
        AtLeast(problems, nameof(c.FirePerkDamageIncreasePerStar), c.FirePerkDamageIncreasePerStar?.Length, fireStars, "one entry per star count from 0 to 3");
        AtLeast(problems, nameof(c.SpeedPerkFireRateIncreasePerStar), c.SpeedPerkFireRateIncreasePerStar?.Length, speedStars, "one entry per star count from 0 to 3");
        AtLeast(problems, nameof(c.SpeedPerkProjectileTravelSpeeds), c.SpeedPerkProjectileTravelSpeeds?.Length, speedStars, "one entry per star count from 0 to 3");
        AtLeast(problems, nameof(c.ExplosivePerkAffectRadiusPerStar), c.ExplosivePerkAffectRadiusPerStar?.Length, explosiveStars, "one entry per star count from 0 to 3");
        AtLeast(problems, nameof(c.PiercePerkRangeIncreasePerStar), c.PiercePerkRangeIncreasePerStar?.Length, pierceStars, "one entry per star count from 0 to 3");
        AtLeast(problems, nameof(c.PiercePerkPenetrationValues), c.PiercePerkPenetrationValues?.Length, pierceStars, "one entry per star count from 0 to 3");


        // Past the shown range nothing else about the formation or the tables can be judged sanely.
        if (problems.Count > before)
            return;

        // The mini-game's base bow level is clamped to BowMaxLevel - 3 and three lanes add to it.
        if (c.BowMaxLevel < 3)
            Add(problems, nameof(c.BowMaxLevel), $"must be 3 or more (the mini-game's lanes add up to 2 levels to a base of up to BowMaxLevel - 3), not {c.BowMaxLevel}");
        int bowLevels = Math.Max(c.BowMaxLevel, 0) + 1;
        AtLeast(problems, nameof(c.BowDamagePercentPerLevel), c.BowDamagePercentPerLevel?.Length, bowLevels, "one entry per bow level from 0 to BowMaxLevel");
        AtLeast(problems, nameof(c.BowRatePercentPerLevel), c.BowRatePercentPerLevel?.Length, bowLevels, "one entry per bow level from 0 to BowMaxLevel");
        AtLeast(problems, nameof(c.BowRangePercentPerLevel), c.BowRangePercentPerLevel?.Length, bowLevels, "one entry per bow level from 0 to BowMaxLevel");
        AtLeast(problems, nameof(c.BowPricePerLevel), c.BowPricePerLevel?.Length, Math.Max(1, maxMiniGameLanes), "one price per mini-game lane (the most lanes a level's mini-game has)");
        if (c.BowPricePerLevel != null)
        {
            for (int i = 0; i < c.BowPricePerLevel.Length; i++)
            {
                if (c.BowPricePerLevel[i] <= 0)
                    Add(problems, $"{nameof(c.BowPricePerLevel)}[{i}]", "a bow's price must be above 0");
            }
        }

        // The row count comes from PreEndingRoadDepth by levels finished, capped at PreEndingRoadDepthMax; row i reads entry i - 1.
        AtLeast(problems, nameof(c.PreEndingRoadDepth), c.PreEndingRoadDepth?.Length, 1, "at least one row count");
        if (c.PreEndingRoadDepthMax < 1)
            Add(problems, nameof(c.PreEndingRoadDepthMax), "must be 1 or more");
        int rows = Math.Max(c.PreEndingRoadDepthMax, 1);
        int tableRows = remote ? 1 : rows;
        AtLeast(problems, nameof(c.PreEndingRoadBreakableHealth), c.PreEndingRoadBreakableHealth?.Length, tableRows, remote ? "at least one health; rows past the end continue from the last entries" : "one health per row up to PreEndingRoadDepthMax");
        AtLeast(problems, nameof(c.PreEndingRoadBreakableMoneyReward), c.PreEndingRoadBreakableMoneyReward?.Length, tableRows, remote ? "at least one reward; rows past the end continue from the last entries" : "one reward per row up to PreEndingRoadDepthMax");
        // The tables are not empty here, so the lookup has nothing to log.
        var unused = new Engine.Logging.Logger(null);
        if (c.PreEndingRoadBreakableHealth is { Length: > 0 } healthTable)
        {
            // Every row the road builds, continued past a short table's end as the road reads it.
            for (int i = 0; i < Math.Max(rows, healthTable.Length); i++)
            {
                if (Utilities.GenericUtilities.GetContinousData(healthTable, i, unused) > 0)
                    continue;
                string where = i < healthTable.Length ? $"{nameof(c.PreEndingRoadBreakableHealth)}[{i}]" : nameof(c.PreEndingRoadBreakableHealth);
                Add(problems, where, i < healthTable.Length ? "a block's health must be above 0" : $"continued past its end, row {i + 1}'s health falls to 0 or below");
                break;
            }
        }

        if (remote && c.PreEndingRoadBreakableMoneyReward is { Length: > 0 } rewardTable)
        {
            for (int i = rewardTable.Length; i < rows; i++)
            {
                if (Utilities.GenericUtilities.GetContinousData(rewardTable, i, unused) >= 0f)
                    continue;
                Add(problems, nameof(c.PreEndingRoadBreakableMoneyReward), $"continued past its end, row {i + 1}'s reward falls below 0");
                break;
            }
        }

        // Enemies pick one index of the health table and read the reward table with it, without continuing past the end.
        AtLeast(problems, nameof(c.EnemyMaxHealths), c.EnemyMaxHealths?.Length, 1, "at least one enemy health");
        int healths = c.EnemyMaxHealths?.Length ?? 0;
        if ((c.EnemyMoneyRewards?.Length ?? 0) < healths)
            Add(problems, nameof(c.EnemyMoneyRewards), $"needs a reward for every entry of EnemyMaxHealths ({healths}), has {c.EnemyMoneyRewards?.Length ?? 0}");
        if (c.EnemyMaxHealths != null)
        {
            for (int i = 0; i < c.EnemyMaxHealths.Length; i++)
            {
                if (!(c.EnemyMaxHealths[i] > Combat.Enemy.DeathThreshold))
                    Add(problems, $"{nameof(c.EnemyMaxHealths)}[{i}]", "an enemy's health must be above 0.01");
            }
        }

        CheckSquad(c, problems);
    }

    private static void CheckSquad(GameConfigs c, List<ContentProblem> problems)
    {
        if (c.SquadShapeCurve == null || c.SquadShapeCurve.Keys.Length < 2)
        {
            Add(problems, nameof(c.SquadShapeCurve), "needs at least 2 keys");
            return;
        }

        if (c.SquadMaxBowCount < 1)
            Add(problems, nameof(c.SquadMaxBowCount), "must be 1 or more");
        var positioner = new CurveSquadPositioner(c.SquadMaxWidth, c.SquadMaxLength, c.SquadShapeCurve, c.SquadCellWidth, c.SquadCellLength, new RandomSource(0));
        int slots = positioner.CalculateMaxPositionCount();
        if (slots < c.SquadMaxBowCount)
            Add(problems, nameof(c.SquadMaxBowCount), $"the formation (SquadMaxWidth, SquadMaxLength, SquadShapeCurve, SquadCellWidth, SquadCellLength) has {slots} slots, fewer than SquadMaxBowCount {c.SquadMaxBowCount}");
    }

    /// <summary>Upgrade items: every price above 0, the evolve item's levels within the bow's.</summary>
    public static void CheckUpgrades(GameConfigs c, IReadOnlyList<UpgradeItemBase> items, List<ContentProblem> problems)
    {
        const string file = UpgradeItemsLoader.FileName;
        var present = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            UpgradeItemBase item = items[i];
            present.Add(item.SavePrefKey);
            string path = $"$.items[{i}]";
            foreach ((string field, string rule) in ConfigRanges.FindViolations(item))
                problems.Add(new ContentProblem(file, $"{path}.{UpgradeFieldName(field)}", "must be " + rule));
            for (int p = 0; p < item.Prices.Length; p++)
            {
                if (item.Prices[p] <= 0)
                    problems.Add(new ContentProblem(file, $"{path}.prices[{p}]", "a price must be above 0"));
            }

            if (item is EvolveUpgradeItem && item.Effects.Length > 0 && item.Effects[0] > c.BowMaxLevel)
                problems.Add(new ContentProblem(file, $"{path}.effects[0]", $"the first bow level {item.Effects[0]} is above BowMaxLevel {c.BowMaxLevel}"));
        }

        if (items.Count == 0)
            return;
        foreach (string type in UpgradeItemsLoader.KnownTypes)
        {
            if (!present.Contains(type))
                problems.Add(new ContentProblem(file, "$.items", $"'{type}' is missing: the game has five upgrades"));
        }
    }

    private static string UpgradeFieldName(string field) => field switch
    {
        nameof(UpgradeItemBase.Prices) => "prices",
        nameof(UpgradeItemBase.Effects) => "effects",
        nameof(UpgradeItemBase.DisplayName) => "displayName",
        nameof(UpgradeItemBase.Priority) => "priority",
        _ => field,
    };

    /// <summary>The most roads a level may chain.</summary>
    public const int MaxRoadsPerLevel = 64;

    /// <summary>The most control points a road may have.</summary>
    public const int MaxPointsPerRoad = 256;

    /// <summary>The most objects a level may place: what the game builds well inside a frame budget at a level swap.</summary>
    public const int MaxObjectsPerLevel = 200;

    /// <summary>False (with problems) when a level file holds more roads, points or objects than the game builds in its budget.</summary>
    public static bool CheckLevelSize(string file, string json, List<ContentProblem> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return true; // the level's own reader reports it
        }

        if (ContentFile.FindStructureProblem(doc.RootElement, "$", out _, out _))
        {
            doc.Dispose();
            return true; // and this
        }

        using (doc)
        {
            int before = problems.Count;
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return true;
            if (root.TryGetProperty("roads", out JsonElement roads) && roads.ValueKind == JsonValueKind.Array)
            {
                if (roads.GetArrayLength() > MaxRoadsPerLevel)
                    problems.Add(new ContentProblem(file, "$.roads", $"has {roads.GetArrayLength()} roads; a level may have at most {MaxRoadsPerLevel}"));
                int i = 0;
                foreach (JsonElement road in roads.EnumerateArray())
                {
                    if (road.ValueKind == JsonValueKind.Object && road.TryGetProperty("points", out JsonElement points) &&
                        points.ValueKind == JsonValueKind.Array && points.GetArrayLength() > MaxPointsPerRoad)
                        problems.Add(new ContentProblem(file, $"$.roads[{i}].points", $"has {points.GetArrayLength()} points; a road may have at most {MaxPointsPerRoad}"));
                    i++;
                }
            }

            if (root.TryGetProperty("objects", out JsonElement objects) && objects.ValueKind == JsonValueKind.Array && objects.GetArrayLength() > MaxObjectsPerLevel)
                problems.Add(new ContentProblem(file, "$.objects", $"has {objects.GetArrayLength()} objects; a level may place at most {MaxObjectsPerLevel} (more cannot be built within a frame budget)"));
            return problems.Count == before;
        }
    }

    /// <summary>The most lanes any listed level's mini-game has.</summary>
    public static int CheckLevels(string contentDirectory, List<ContentProblem> problems)
    {
        string levelsDirectory = Path.Combine(contentDirectory, GameplayContent.LevelsDirectoryName);
        JsonDocument? list = TryParse(Path.Combine(levelsDirectory, GameplayContent.LevelListFileName));
        if (list == null)
            return 0;
        int maxLanes = 0;
        using (list)
        {
            var files = new List<string>();
            CollectFiles(list.RootElement, files);
            CheckTestLevelId(list.RootElement, problems);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (string file in files)
            {
                if (!seen.Add(file) || !GameplayContent.IsPlainJsonFileName(file))
                    continue;
                using JsonDocument? level = TryParse(Path.Combine(levelsDirectory, file));
                if (level != null)
                    maxLanes = Math.Max(maxLanes, CountMiniGameLanes(level.RootElement));
            }
        }

        return maxLanes;
    }

    /// <summary>The most lanes a mini-game of this level has (the rope mini-game's factory checks its road is straight).</summary>
    public static int CountMiniGameLanes(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roads", out JsonElement roads) || roads.ValueKind != JsonValueKind.Array)
            return 0;
        int maxLanes = 0;
        foreach (JsonElement road in roads.EnumerateArray())
        {
            if (road.ValueKind != JsonValueKind.Object || !road.TryGetProperty("miniGame", out JsonElement miniGame) || miniGame.ValueKind != JsonValueKind.Object)
                continue;
            int lanes = MiniGames.MiniGameContent.DefaultLaneCount;
            if (miniGame.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind == JsonValueKind.Object &&
                fields.TryGetProperty("lanes", out JsonElement laneList) && laneList.ValueKind == JsonValueKind.Array)
                lanes = laneList.GetArrayLength();
            maxLanes = Math.Max(maxLanes, lanes);
        }

        return maxLanes;
    }

    // The list's own IDs are checked by the loader; the test level must not share one either (analytics tell levels apart by it).
    private static void CheckTestLevelId(JsonElement root, List<ContentProblem> problems)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("testLevel", out JsonElement test) || test.ValueKind != JsonValueKind.Object ||
            !test.TryGetProperty("id", out JsonElement testId) || testId.ValueKind != JsonValueKind.Number || !testId.TryGetInt32(out int id) ||
            !root.TryGetProperty("levels", out JsonElement levels) || levels.ValueKind != JsonValueKind.Array)
            return;
        foreach (JsonElement entry in levels.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int other) && other == id)
            {
                problems.Add(new ContentProblem(GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName, "$.testLevel.id", $"level ID {id} is also used in the level list"));
                return;
            }
        }
    }

    private static void CollectFiles(JsonElement root, List<string> files)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return;
        if (root.TryGetProperty("levels", out JsonElement levels) && levels.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement entry in levels.EnumerateArray())
                AddFile(entry, files);
        }

        if (root.TryGetProperty("testLevel", out JsonElement test))
            AddFile(test, files);
    }

    private static void AddFile(JsonElement entry, List<string> files)
    {
        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("file", out JsonElement file) && file.ValueKind == JsonValueKind.String)
            files.Add(file.GetString() ?? string.Empty);
    }

    private static JsonDocument? TryParse(string path)
    {
        try
        {
            // A file that does not read or parse is reported by its own loader.
            JsonDocument doc = JsonDocument.Parse(ContentFile.ReadText(path, Path.GetFileName(path)), ContentFile.Options);
            if (!ContentFile.FindStructureProblem(doc.RootElement, "$", out _, out _))
                return doc;
            doc.Dispose();
            return null;
        }
        catch (Exception e) when (e is ContentException or JsonException)
        {
            return null;
        }
    }

    private static bool IsZero(JsonElement value) => value.ValueKind == JsonValueKind.Number && Math.Abs(value.GetDouble()) < 1e-4;

    private static void AtLeast(List<ContentProblem> problems, string field, int? length, int needed, string why)
    {
        int have = length ?? 0;
        if (have < needed)
            Add(problems, field, $"has {have} entries but needs at least {needed} ({why})");
    }

    private static void Add(List<ContentProblem> problems, string field, string reason) =>
        problems.Add(new ContentProblem(GameConfigsFile, "$." + field, reason));
}
