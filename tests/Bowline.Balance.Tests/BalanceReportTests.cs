/*
 * Tests the balance report from its flags to its files. One test runs the whole command into a
 * temporary folder and reads back the JSON, the tables and the plots; two play BalanceRun directly
 * to check repeatability and the first triple-shot banner. The parser tests only turn arguments
 * into options or an error, and one test gives the command a folder that cannot be made. The
 * target test plays nothing: SummaryWhere builds samples that meet every target, spoils one figure
 * on the first few seeds, and BalanceTargets.Evaluate must notice exactly that.
 */
using System.Text.Json;
using Bowline.Game.Autoplay;

namespace Bowline.Balance.Tests;

public class BalanceReportTests
{
    /// <summary>The per-level figures every entry of balance.json must give as median, min and max.</summary>
    private static readonly string[] NamedFigures =
    {
        "seconds", "moneyEarned", "balanceAfter", "upgradesBought", "gatesPassed", "gatesHelpfulSideTaken",
        "perksCollected", "perksFull", "bowsCreated", "squadSize", "blocksBroken", "enemiesKilled",
        "roadSeconds", "moneyFromEnemies", "moneyFromBlocks", "knockBacks", "stopped", "fireSeconds",
    };

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void AShortReportWritesTheJsonTheTablesAndThePlots()
    {
        // Only the name is made here, unique to each run; creating the folder is left to the
        // command.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new BalanceOptions { Directory = dir, Seeds = 1, Levels = 2, ContentDir = ContentDirectory };
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = BalanceReportCommand.Run(options, stdout, stderr);
            // The command's error output serves as the failure message, so a failed run explains
            // itself.
            Assert.True(code == 0, stderr.ToString());
            // Two skills, one seed, two levels: the bar ends full.
            Assert.Contains("4/4 levels", stderr.ToString());

            using JsonDocument json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "balance.json")));
            JsonElement root = json.RootElement;
            // The options set no first seed, so this also checks that it defaults to 1.
            Assert.Equal(new[] { 1 }, root.GetProperty("seeds").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(2, root.GetProperty("levels").GetInt32());
            Assert.StartsWith("sha256:", root.GetProperty("contentHash").GetString());
            Assert.False(string.IsNullOrEmpty(root.GetProperty("commit").GetString()));
            Assert.Equal(10, root.GetProperty("targets").GetArrayLength());
            foreach (string skill in new[] { "expert", "casual" })
            {
                JsonElement levels = root.GetProperty("skills").GetProperty(skill).GetProperty("levels");
                Assert.Equal(2, levels.GetArrayLength());
                for (int i = 0; i < 2; i++)
                {
                    JsonElement level = levels[i];
                    Assert.Equal(i + 1, level.GetProperty("levelId").GetInt32());
                    Assert.True(level.GetProperty("cheapestUpgradePrice").GetInt32() > 0);
                    // With one seed, runs[0] is the only run, and its rows stand in the same order
                    // as the per-level summaries.
                    JsonElement row = root.GetProperty("skills").GetProperty(skill).GetProperty("runs")[0].GetProperty("levels")[i];
                    foreach (string figure in NamedFigures)
                    {
                        JsonElement stat = level.GetProperty(figure);
                        double median = stat.GetProperty("median").GetDouble();
                        Assert.True(stat.GetProperty("min").GetDouble() <= median && median <= stat.GetProperty("max").GetDouble(), $"{skill} {figure}");
                        // One seed: its own row is the spread.
                        Assert.Equal(median, row.GetProperty(figure).GetDouble());
                    }

                    Assert.True(level.GetProperty("seconds").GetProperty("median").GetDouble() > 10, $"{skill} level {i + 1} was played");
                    // Road, mini-game and pre-ending time must add up to the level's whole time.
                    // The last argument compares to two decimals, which absorbs rounding in the
                    // written figures.
                    Assert.Equal(row.GetProperty("seconds").GetDouble(), row.GetProperty("roadSeconds").GetDouble() + row.GetProperty("miniGameSeconds").GetDouble() + row.GetProperty("preEndingSeconds").GetDouble(), 2);
                    Assert.True(row.GetProperty("fireSeconds").GetDouble() > 0, $"{skill} level {i + 1} asks for fire");
                    Assert.True(row.GetProperty("fireSecondsPerRow").GetArrayLength() > 0);
                    // The purchases split by kind must add up to the total, so an upgrade missing
                    // from the split fails here.
                    int kinds = row.GetProperty("upgradesByKind").EnumerateObject().Sum(k => k.Value.GetInt32());
                    Assert.Equal(row.GetProperty("upgradesBought").GetDouble(), kinds);
                    // Enemies and blocks must account for all the money earned; precision 0
                    // compares the sums rounded to whole numbers.
                    Assert.Equal(row.GetProperty("moneyEarned").GetDouble(), row.GetProperty("moneyFromEnemies").GetDouble() + row.GetProperty("moneyFromBlocks").GetDouble(), 0);
                }
            }

            string md = File.ReadAllText(Path.Combine(dir, "balance.md"));
            Assert.Contains("## Targets", md);
            Assert.Contains("| seeds held |", md);
            Assert.Contains("stops by blocks and knock-backs per level", md);
            Assert.Contains("## expert: medians per level", md);
            Assert.Contains("## casual: medians per level", md);
            foreach (string plot in BalancePlotWriter.Files)
            {
                // Looks for the tail of a Markdown link, so the plot must be linked from the
                // tables and not merely named.
                Assert.Contains($"]({plot})", md);
                byte[] png = File.ReadAllBytes(Path.Combine(dir, plot));
                // Bytes 1 to 3 of the PNG signature spell its name; the length check comes first
                // so that a short file fails the assertion instead of throwing.
                Assert.True(png.Length > 8 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', plot + " is a PNG");
                // A PNG's width is at byte 16, after the 8-byte signature and the 4-byte length
                // and 4-byte type of its header chunk; the height follows at byte 20.
                Assert.Equal(BalancePlotWriter.Width, ReadBigEndian(png, 16));
                Assert.Equal(BalancePlotWriter.Height, ReadBigEndian(png, 20));
            }
        }
        finally
        {
            // The folder may not exist if the command failed early, and Delete would then throw
            // and hide the real failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ACasualRunRepeatsForItsSeedAndPlaysUnlikeTheExpert()
    {
        var first = new BalanceRun(AutopilotSkill.CasualName, 3, 2);
        var again = new BalanceRun(AutopilotSkill.CasualName, 3, 2);
        var expert = new BalanceRun(AutopilotSkill.ExpertName, 3, 2);
        // The three runs play at the same time, so the equality checks below also require that
        // runs do not disturb each other.
        Parallel.Invoke(() => first.Play(ContentDirectory), () => again.Play(ContentDirectory), () => expert.Play(ContentDirectory));

        Assert.Equal(2, first.Samples.Count);
        Assert.Equal(first.Frames, again.Frames);
        bool differs = false;
        for (int level = 0; level < 2; level++)
        {
            foreach (BalanceMetric metric in BalanceMetric.All)
            {
                // Compared without tolerance: the same skill and seed must repeat each metric
                // exactly, on both levels.
                Assert.Equal(metric.Read(first.Samples[level]), metric.Read(again.Samples[level]));
                // One metric that differs on one level is enough to tell the skills apart.
                differs |= metric.Read(first.Samples[level]) != metric.Read(expert.Samples[level]);
            }
        }

        Assert.True(differs, "the casual skill played exactly like the expert");
        Assert.Equal(0, first.ErrorsLogged);
    }

    [Fact]
    public void TheExpertFillsTheFirstTripleShotBannerSoTripleShotFires()
    {
        // Level 1's banner stands where the road bends; arrows shot from its edge used to drift off it.
        var run = new BalanceRun(AutopilotSkill.ExpertName, 1, 1);
        run.Play(ContentDirectory);
        BalanceLevelSample level1 = run.Samples[0];
        // Exactly one perk may be collected on this level, and it must be counted as a full triple
        // shot; collecting the banner without filling it fails the next line.
        Assert.Equal(1, level1.PerksCollected);
        Assert.Equal(1, level1.TripleShotFull);
    }

    /// <summary>
    /// Each row breaks one rule and must give that rule's exact message. A range together with
    /// --first-seed is refused though each is valid alone, and a flag standing where a number
    /// belongs is not accepted as its value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "the report needs a folder (DIR)")]
    [InlineData(new[] { "out", "--seeds", "0" }, "--seeds needs a whole number from 1 to 1000, or A..B")]
    [InlineData(new[] { "out", "--seeds", "many" }, "--seeds needs a whole number from 1 to 1000, or A..B")]
    [InlineData(new[] { "out", "--seeds", "9..3" }, "--seeds A..B needs two whole numbers, A no more than B, at most 1000 seeds")]
    [InlineData(new[] { "out", "--seeds", "1..x" }, "--seeds A..B needs two whole numbers, A no more than B, at most 1000 seeds")]
    [InlineData(new[] { "out", "--seeds", "101..200", "--first-seed", "5" }, "--first-seed cannot be used with --seeds A..B (the range names its first seed)")]
    [InlineData(new[] { "out", "--first-seed", "--levels" }, "--first-seed needs a whole number")]
    [InlineData(new[] { "out", "--levels", "0" }, "--levels needs a whole number from 1 to 200")]
    [InlineData(new[] { "out", "--levels", "500" }, "--levels needs a whole number from 1 to 200")]
    [InlineData(new[] { "out", "other" }, "unknown flag 'other'")]
    [InlineData(new[] { "out", "--autoplay" }, "unknown flag '--autoplay'")]
    public void BadBalanceFlagsAreRefusedByName(string[] args, string message)
    {
        Assert.Null(BalanceOptionsParser.Parse(args, out string? error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void AReportFolderThatCannotBeMadeIsABadArgument()
    {
        // The temporary file really exists, and a folder cannot be made beneath a file, so the
        // failure does not depend on access rights.
        string file = Path.GetTempFileName();
        try
        {
            var options = new BalanceOptions { Directory = Path.Combine(file, "report"), Seeds = 1, Levels = 1, ContentDir = ContentDirectory };
            var stderr = new StringWriter();
            // Exit code 2 marks a bad argument; the usage text and a message naming DIR must come
            // with it.
            Assert.Equal(2, BalanceReportCommand.Run(options, new StringWriter(), stderr));
            Assert.Contains("usage: bowline-balance", stderr.ToString());
            Assert.Contains("bowline-balance: DIR: cannot write the balance report to", stderr.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Each row gives the arguments, then the first seed, the seed count and the level count, where
    /// null means no limit was given. A range includes both ends: 101..200 starts at 101 and counts
    /// 200 - 101 + 1 = 100 seeds, and 7..7 is one seed. The folder may stand before or after the
    /// flags, and a value may follow a space or an equals sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "out" }, 1, 20, null)]
    [InlineData(new[] { "out", "--seeds", "3", "--levels", "12" }, 1, 3, 12)]
    [InlineData(new[] { "--seeds=100", "--first-seed", "101", "out" }, 101, 100, null)]
    [InlineData(new[] { "out", "--seeds", "101..200", "--levels=24" }, 101, 100, 24)]
    [InlineData(new[] { "out", "--seeds", "7..7" }, 7, 1, null)]
    public void SeedsAndLevelsDefaultToTwentySeedsFromOneAndEveryLevel(string[] args, int first, int count, int? levels)
    {
        BalanceOptions? o = BalanceOptionsParser.Parse(args, out string? error);
        Assert.True(o != null, error);
        Assert.Equal("out", o.Directory);
        Assert.Equal((first, count, levels), (o.FirstSeed, o.Seeds, o.Levels));
        Assert.Equal(Enumerable.Range(first, count), o.SeedList);
    }

    /// <summary>
    /// Each row names a change, how many seeds it spoils and the target that must then miss, or
    /// null when all must still hold. The change is a skill's name followed by a text that
    /// SummaryWhere compares exactly, so the wording must be kept the same in both places.
    /// </summary>
    [Theory]
    [InlineData("", 0, null)]
    [InlineData("casual level 1 earns 30", 1, null)]
    [InlineData("casual level 1 earns 30", 2, "level 1 earns at least the cheapest upgrade")]
    [InlineData("casual level 3 buys nothing", 2, "at least one upgrade bought after each of levels 1-5")]
    [InlineData("casual level 7 lasts 65 s", 1, null)]
    [InlineData("casual level 7 lasts 65 s", 3, "every level lasts 30-60 s")]
    [InlineData("casual level 20 lasts 25 s", 2, "every level lasts 30-60 s")]
    [InlineData("casual gates seldom clear", 2, "in most gates one side is clearly better for the current stats")]
    [InlineData("casual gates turn harmless under fire", 2, "the same two, judged just before the bow runs through (its arrows change the sides)")]
    [InlineData("expert fills banners only after level 12", 2, "full banners at least 3 times in levels 1-12, triple shot among them")]
    [InlineData("expert squad of 3 until level 12", 2, "squad size at least 4 by level 12")]
    [InlineData("casual fire grows threefold", 2, "toughness and squad damage rise together, seconds of fire at most 2.5x (later levels harder but winnable)")]
    public void EachTargetIsJudgedPerSeedAndHoldsInNineSeedsOfTen(string change, int seedsChanged, string? missed)
    {
        IReadOnlyList<BalanceTarget> targets = BalanceTargets.Evaluate(SummaryWhere(change, seedsChanged));
        foreach (BalanceTarget t in targets)
        {
            // The skill must match as well as the description: spoiling the casual runs must not
            // make an expert target miss.
            bool shouldMiss = t.Description == missed && change.StartsWith(t.Skill, StringComparison.Ordinal);
            Assert.True(t.Holds == !shouldMiss, $"{t.Skill}: {t.Description}: {t.Verdict} ({t.Measured})");
            // Only the changed seeds miss, and the verdict counts them and names the first.
            bool touched = change.StartsWith(t.Skill, StringComparison.Ordinal) && (t.Description == missed || (missed == null && seedsChanged > 0 && t.SeedsHeld < t.SeedsJudged));
            Assert.Equal(touched ? Seeds - seedsChanged : Seeds, t.SeedsHeld);
            Assert.Equal(Seeds, t.SeedsJudged);
            if (t.SeedsHeld < Seeds)
                Assert.Contains("missed on seed 1:", t.Measured);
        }

        // Catches a row whose description belongs to no target, which the loop alone would let
        // through if every target held.
        Assert.True(missed == null || targets.Any(t => t.Description == missed));
    }

    /// <summary>
    /// With ten seeds, one spoiled seed leaves nine and the target holds; two leave eight and it
    /// misses.
    /// </summary>
    private const int Seeds = 10;

    /// <summary>Ten seeds of 24 levels of both skills where every target holds, but for the change named on the first <paramref name="seedsChanged"/> seeds.</summary>
    private static BalanceSummary SummaryWhere(string change, int seedsChanged)
    {
        // Enough levels to reach past the latest one a change touches, level 20.
        const int levels = 24;
        var skills = new List<BalanceSkillSummary>();
        foreach (string skill in new[] { AutopilotSkill.ExpertName, AutopilotSkill.CasualName })
        {
            var runs = new List<BalanceSeedRun>();
            for (int seed = 1; seed <= Seeds; seed++)
            {
                // True only for the skill named in the change and for seeds 1 to seedsChanged.
                // Spoiled seeds therefore start at seed 1, which the test's check for "missed on
                // seed 1:" relies on. An empty change matches nothing.
                bool mine(string c) => change == $"{skill} {c}" && seed <= seedsChanged;
                var samples = new List<BalanceLevelSample>();
                for (int i = 0; i < levels; i++)
                {
                    // The index starts at 0, so i == 6 is level 7. Unspoiled, level 1 earns 60
                    // against a cheapest price of 50, and levels last 40 s. Toughness (100 to 560)
                    // and squad damage (30 to 168) both grow 5.6 times by level 24, while fire
                    // goes from 4 to 5.15 s, about 1.3 times. The spoiled fire goes from 3 to 14.5
                    // s, nearly 5 times and well over the 2.5 allowed.
                    var l = new BalanceLevelSample
                    {
                        LevelId = i + 1,
                        CheapestUpgradePrice = 50,
                        Seconds = i == 6 && mine("level 7 lasts 65 s") ? 65 : i == 19 && mine("level 20 lasts 25 s") ? 25 : 40,
                        MoneyEarned = i == 0 && mine("level 1 earns 30") ? 30 : 60 + 10 * i,
                        UpgradesBought = i == 2 && mine("level 3 buys nothing") ? 0 : 1,
                        SquadSize = mine("squad of 3 until level 12") && i < 12 ? 3 : 5,
                        Toughness = 100 + 20 * i,
                        SquadDamagePerSecondAtBlocks = 30 + 6 * i,
                        FireSeconds = mine("fire grows threefold") ? 3 + 0.5 * i : 4 + 0.05 * i,
                        GatesJudged = 3,
                        GatesClearChoice = mine("gates seldom clear") ? 1 : 2,
                        GatesHarmfulSide = 1,
                        GatesClearChoiceAtPass = 2,
                        GatesHarmfulSideAtPass = mine("gates turn harmless under fire") ? 0 : 1,
                    };
                    // Unspoiled, levels 1, 4, 7 and 10 fill a banner, four where three are needed
                    // by level 12, with triple shot on 1 and 7. Spoiled, the first full banner
                    // comes on level 13.
                    bool banner = mine("fills banners only after level 12") ? i >= 12 : i % 3 == 0;
                    l.PerksFull = banner ? 1 : 0;
                    l.TripleShotFull = banner && i % 6 == 0 ? 1 : 0;
                    samples.Add(l);
                }

                runs.Add(new BalanceSeedRun(seed, samples));
            }

            // The level summaries and statistics are left empty, so the targets have to be judged
            // from the samples of each seed's run.
            skills.Add(new BalanceSkillSummary(skill, Array.Empty<BalanceLevelSummary>(), new Dictionary<string, BalanceStat>(), runs));
        }

        return new BalanceSummary(Enumerable.Range(1, Seeds).ToArray(), levels, skills);
    }

    /// <summary>
    /// Joins four bytes, highest first, as PNG stores its integers: 0, 0, 3, 32 gives 3 * 256 + 32
    /// = 800. The array must reach at least to at + 3.
    /// </summary>
    private static int ReadBigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
