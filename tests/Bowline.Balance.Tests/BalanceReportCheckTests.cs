/*
 * Replays the first seed named in the shipped balance.json through BalanceReportCommand and
 * compares the opening levels of each skill's run with the shipped rows.
 * BalanceReportCheck.FirstDifference does the comparing: null means equal, otherwise it gives the
 * path and both values. One test expects no difference, one raises the enemy rewards in a copy of
 * the content and expects a difference, and one feeds the comparison small hand-written JSON.
 * Fresh reports stay in memory, and only the temporary copy of the content is edited.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bowline.Balance.Tests;

/// <summary>The shipped report is checked against the code: a fresh take of its first seed must give its rows.</summary>
public class BalanceReportCheckTests
{
    /// <summary>
    /// Sets both how many levels are replayed and how many shipped rows are kept, so the two level
    /// arrays have the same length.
    /// </summary>
    private const int Levels = 2;

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheCommittedReportMatchesAFreshTakeOfItsFirstSeed()
    {
        using JsonDocument shipped = JsonDocument.Parse(File.ReadAllText(ShippedReport()));
        int seed = shipped.RootElement.GetProperty("seeds")[0].GetInt32();
        using JsonDocument fresh = FreshReport(ContentDirectory, seed);

        Assert.Null(FirstRowDifference(shipped.RootElement, fresh.RootElement));
    }

    [Fact]
    public void AChangedEnemyRewardFailsTheCheckNamingTheMoneyThatMoved()
    {
        using JsonDocument shipped = JsonDocument.Parse(File.ReadAllText(ShippedReport()));
        int seed = shipped.RootElement.GetProperty("seeds")[0].GetInt32();
        string content = CopyOfContent();
        try
        {
            string configs = Path.Combine(content, "game-configs.json");
            JsonNode root = JsonNode.Parse(File.ReadAllText(configs))!;
            JsonArray rewards = root["EnemyMoneyRewards"]!.AsArray();
            // Each reward rises by 5 whatever its value, so level 1 already earns different money.
            for (int i = 0; i < rewards.Count; i++)
                rewards[i] = rewards[i]!.GetValue<int>() + 5;
            File.WriteAllText(configs, root.ToJsonString());
            using JsonDocument fresh = FreshReport(content, seed);

            string? difference = FirstRowDifference(shipped.RootElement, fresh.RootElement);
            Assert.NotNull(difference);
            // The path pins the first difference to the expert's level 1 money, while the seed and
            // the amounts stay open so that a regenerated report still matches.
            Assert.Matches(@"^skills\.expert\.runs\[seed \d+\]\.levels\[1: level id 1\]\.moneyEarned: \d+ -> \d+$", difference);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void TheWholeFileCheckIgnoresTheCommitAndComparesTheContentHashLast()
    {
        JsonElement a = Parse("""{ "commit": "abc", "contentHash": "sha256:1", "seeds": [1, 2], "skills": { "casual": { "seconds": 40 } } }""");
        JsonElement otherCommit = Parse("""{ "commit": "def", "contentHash": "sha256:1", "seeds": [1, 2], "skills": { "casual": { "seconds": 40 } } }""");
        JsonElement both = Parse("""{ "commit": "abc", "contentHash": "sha256:2", "seeds": [1, 2], "skills": { "casual": { "seconds": 41.5 } } }""");
        JsonElement hashOnly = Parse("""{ "commit": "abc", "contentHash": "sha256:2", "seeds": [1, 2], "skills": { "casual": { "seconds": 40 } } }""");
        JsonElement moreSeeds = Parse("""{ "commit": "abc", "contentHash": "sha256:1", "seeds": [1, 2, 3], "skills": { "casual": { "seconds": 40 } } }""");

        Assert.Null(BalanceReportCheck.FirstDifference(a, otherCommit));
        // The content hash stands before the skills in the text and differs too, yet the seconds
        // are reported: the hash is compared last.
        Assert.Equal("skills.casual.seconds: 40 -> 41.5", BalanceReportCheck.FirstDifference(a, both));
        Assert.Equal("contentHash: \"sha256:1\" -> \"sha256:2\"", BalanceReportCheck.FirstDifference(a, hashOnly));
        // Arrays of unequal length are reported by their lengths, here 2 and 3, not by the extra
        // element.
        Assert.Equal("seeds: 2 entries -> 3", BalanceReportCheck.FirstDifference(a, moreSeeds));
    }

    /// <summary>The rows of the first <see cref="Levels"/> levels of each skill's run on the fresh report's seed, against the same rows shipped.</summary>
    private static string? FirstRowDifference(JsonElement shipped, JsonElement fresh)
    {
        foreach (string skill in BalanceReportCommand.Skills)
        {
            JsonElement freshRun = fresh.GetProperty("skills").GetProperty(skill).GetProperty("runs")[0];
            int seed = freshRun.GetProperty("seed").GetInt32();
            // Found by seed number, not by position; First throws when the shipped report has no
            // run for that seed.
            JsonElement shippedRun = shipped.GetProperty("skills").GetProperty(skill).GetProperty("runs").EnumerateArray().First(r => r.GetProperty("seed").GetInt32() == seed);
            // Cuts the shipped run down to its seed and first rows, but keeps the nesting of the
            // full report so that a difference is reported with its full path.
            var trimmed = new JsonObject
            {
                ["skills"] = new JsonObject
                {
                    [skill] = new JsonObject
                    {
                        ["runs"] = new JsonArray(new JsonObject
                        {
                            ["seed"] = seed,
                            ["levels"] = new JsonArray(shippedRun.GetProperty("levels").EnumerateArray().Take(Levels).Select(l => JsonNode.Parse(l.GetRawText())).ToArray()),
                        }),
                    },
                },
            };
            var freshRows = new JsonObject
            {
                ["skills"] = new JsonObject { [skill] = new JsonObject { ["runs"] = new JsonArray(JsonNode.Parse(freshRun.GetRawText())) } },
            };
            // The shipped side goes first, so a message reads shipped value -> fresh value.
            string? d = BalanceReportCheck.FirstDifference(Parse(trimmed.ToJsonString()), Parse(freshRows.ToJsonString()));
            if (d != null)
                return d;
        }

        return null;
    }

    /// <summary>
    /// Goes through the report's own JSON writer and parses the bytes back, so both sides of the
    /// comparison are parsed JSON.
    /// </summary>
    private static JsonDocument FreshReport(string content, int seed)
    {
        var runs = BalanceReportCommand.PlayAll(content, new[] { seed }, Levels);
        BalanceSummary summary = BalanceSummary.FromRuns(runs, BalanceReportCommand.Skills, new[] { seed }, Levels);
        var stream = new MemoryStream();
        BalanceJsonWriter.Write(summary, stream);
        return JsonDocument.Parse(stream.ToArray());
    }

    /// <summary>
    /// Clone frees the element from the lifetime of its document, which no caller holds.
    /// </summary>
    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement.Clone();

    private static string ShippedReport()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs one folder at a time; GetDirectoryName gives null above the root, which ends the
        // search.
        while (dir != null && !File.Exists(Path.Combine(dir, "Bowline.sln")))
            dir = Path.GetDirectoryName(dir);
        Assert.True(dir != null, "the repository root (Bowline.sln) was not found above the test's folder");
        return Path.Combine(dir, "docs", "balance", "balance.json");
    }

    private static string CopyOfContent()
    {
        string copy = Path.Combine(Path.GetTempPath(), "bowline-balance-content-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(ContentDirectory, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders in place, so the copy can stand in for the
            // content folder.
            string to = Path.Combine(copy, Path.GetRelativePath(ContentDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return copy;
    }
}
