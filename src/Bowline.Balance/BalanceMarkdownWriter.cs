/*
 * Turns a finished BalanceSummary into the Markdown report. Build assembles the text in memory
 * from top to bottom: introduction, target verdicts, plot links, then for each skill a table of
 * medians, a table of spreads and a table of stops, and last a legend of the columns. Write only
 * saves that text, so a failure while building leaves an existing report untouched. The two metric
 * lists choose the columns by name; Title looks up their headings in BalanceMetric and each level
 * summary supplies the figures under the same name. Number and F keep figures in the invariant
 * culture, so a comma-decimal machine writes the same digits.
 */
using System.Globalization;
using System.Text;

namespace Bowline.Balance;

/// <summary>Writes balance.md: the targets, one table of medians per skill, the spreads, and the plots.</summary>
public static class BalanceMarkdownWriter
{
    /// <summary>
    /// Write takes a complete path and does not add this name, so a caller has to join it to the
    /// report folder itself.
    /// </summary>
    public const string FileName = "balance.md";

    /// <summary>The figures of the medians table, in column order.</summary>
    private static readonly string[] TableMetrics =
    {
        "seconds", "roadSeconds", "miniGameSeconds", "preEndingSeconds", "moneyEarned", "moneyFromEnemies", "moneyFromBlocks", "balanceAfter", "upgradesBought", "gatesPassed", "gatesHelpfulSideTaken",
        "gatesJudged", "gatesClearChoice", "gatesHarmfulSide", "gatesClearChoiceAtPass", "gatesHarmfulSideAtPass", "perksCollected", "perksFull", "tripleShotFull",
        "bowsCreated", "squadSize", "enemiesKilled", "blocksBroken", "bowDamage", "bowRate", "bowRange",
        "squadDamagePerSecond", "squadDamagePerSecondAtBlocks", "toughness", "blockRows", "fireSecondsEnemies", "fireSecondsBlocks", "fireSeconds", "knockBacks", "stopped",
    };

    /// <summary>
    /// Columns of the min-to-max table, kept to a few because each cell holds two figures. The
    /// names must match BalanceMetric names, as in the list above.
    /// </summary>
    private static readonly string[] SpreadMetrics = { "seconds", "moneyEarned", "upgradesBought", "squadSize", "perksFull", "fireSeconds", "knockBacks" };

    /// <summary>Writes the report next to its plots; <paramref name="runNote"/> says how it was taken.</summary>
    public static void Write(BalanceSummary summary, string path, string? runNote = null)
    {
        // Replaces an existing report. The folder must already exist, because WriteAllText creates
        // the file but not its directory.
        File.WriteAllText(path, Build(summary, runNote));
    }

    /// <summary>
    /// Returns the whole report as text without touching the disk. Lines end in the platform's own
    /// newline, since AppendLine adds it.
    /// </summary>
    public static string Build(BalanceSummary summary, string? runNote = null)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(F($"Two autopilot skills each play levels 1 to {summary.Levels} in order from a fresh save, once per seed ({SeedText(summary.Seeds)}), buying upgrades as they go. "));
        md.AppendLine("`expert` is the sharp autopilot of `--autoplay`; `casual` plays like a first-time player: it sees things late, steers with a wandering error, ");
        md.AppendLine("sometimes takes the worse gate side, ignores some banners and rope spools, and buys whichever affordable upgrade it fancies.");
        // The 90 % is fixed text, not read from BalanceTargets, so a change to the pass rule has
        // to be made here as well.
        md.AppendLine("Each target is judged on every seed's own run and holds when it holds in at least 90 % of the seeds; the tables give medians over the seeds unless they say otherwise, and `balance.json` has every seed's own row per level.");
        md.AppendLine("Regenerate with `bowline-balance DIR` (`tools/balance-report.sh` retakes the copy in `docs/balance/`).");
        md.AppendLine();
        md.AppendLine($"Taken on commit `{summary.Commit}`, content `{summary.ContentHash}`.");
        // Only null leaves the note out; an empty string still adds its lines.
        if (runNote != null)
        {
            md.AppendLine();
            md.AppendLine(runNote);
        }

        md.AppendLine();
        md.AppendLine("## Targets");
        md.AppendLine();
        md.AppendLine("| skill | target | seeds held | measured | verdict |");
        md.AppendLine("|---|---|---|---|---|");
        // The verdicts are worked out here from the summary, not stored in it. One row is written
        // per target, in the order Evaluate gives them.
        foreach (BalanceTarget t in BalanceTargets.Evaluate(summary))
            md.AppendLine($"| {t.Skill} | {t.Description} | {t.Seeds} | {t.Measured} | {t.Verdict} |");
        md.AppendLine();

        md.AppendLine("## Plots");
        md.AppendLine();
        // The file name serves as the link target as it stands, so the images show only when the
        // report sits where those relative names resolve. The alt text is the name without its
        // extension.
        foreach (string file in BalancePlotWriter.Files)
            md.AppendLine($"![{Path.GetFileNameWithoutExtension(file)}]({file})");
        md.AppendLine();

        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            md.AppendLine($"## {skill.Name}: medians per level");
            md.AppendLine();
            md.Append("| level | id | cheapest |");
            // The heading, the divider and each data row walk the same list, which keeps their
            // column counts equal. The three leading columns are written by hand in all three
            // places and must change together.
            foreach (string m in TableMetrics)
                md.Append(' ').Append(Title(m)).Append(" |");
            md.AppendLine();
            md.Append("|---|---|---|");
            foreach (string _ in TableMetrics)
                md.Append("---|");
            md.AppendLine();
            // The first column is the place in play order and the second the level's own id. Both
            // are needed because a long run repeats the level list, so one id can appear in
            // several rows.
            for (int i = 0; i < skill.Levels.Count; i++)
            {
                BalanceLevelSummary level = skill.Levels[i];
                md.Append(F($"| {i + 1} | {level.LevelId} | {level.CheapestUpgradePrice} |"));
                // An unknown metric name fails here, as the level's indexer throws for a missing
                // key, although Title has already let it through as a heading.
                foreach (string m in TableMetrics)
                    md.Append(' ').Append(Number(level[m].Median)).Append(" |");
                md.AppendLine();
            }

            md.AppendLine();
            md.AppendLine($"{skill.Name}: min to max over the seeds");
            md.AppendLine();
            md.Append("| level |");
            foreach (string m in SpreadMetrics)
                md.Append(' ').Append(Title(m)).Append(" |");
            md.AppendLine();
            md.Append("|---|");
            foreach (string _ in SpreadMetrics)
                md.Append("---|");
            md.AppendLine();
            for (int i = 0; i < skill.Levels.Count; i++)
            {
                md.Append(F($"| {i + 1} |"));
                // Each cell joins the lowest and highest seed with a hyphen: a minimum of 41.5 and
                // a maximum of 48 give "41.5-48".
                foreach (string m in SpreadMetrics)
                    md.Append(' ').Append(Number(skill.Levels[i][m].Min)).Append('-').Append(Number(skill.Levels[i][m].Max)).Append(" |");
                md.AppendLine();
            }

            md.AppendLine();
            AppendStops(md, skill);
        }

        // The legend is written by hand around the titles in BalanceMetric. Renaming a title or
        // adding a column there does not change these lines, so edit both.
        md.AppendLine("## Columns");
        md.AppendLine();
        md.AppendLine("- `s`: game seconds from the start of play to the success screen (`s rope` of them in the rope mini-game, `s blocks` on the pre-ending road); `earned`: money paid in during the level; `balance`: the wallet on the success screen, before shopping;");
        md.AppendLine("  `bought`: upgrade levels bought after the level (success screen and the next menu); `cheapest`: the cheapest upgrade on offer when the level started (median over the seeds).");
        // The percentage comes from the recorder's own constant, so the legend follows the
        // threshold.
        md.AppendLine(F($"- `gates`: gates passed; `helpful`: passed through a side that raised its stat; `judged`: gates seen as the bow came within arrow reach, with its stats then; `clear`: judged gates whose best side beats the others by {BalanceLevelRecorder.ClearChoicePercent:0} stat percent or more; `harmful`: judged gates with a side that lowers a stat; `clear at gate`, `harmful at gate`: the same just before the bow runs through, after its arrows changed the sides."));
        md.AppendLine("- `perks`: banners collected; `full`: collected with every star filled; `triple`: triple-shot banners collected full (triple shot fires).");
        md.AppendLine("- `bows`: bows the rope mini-game created; `squad`: extra bows in the squad at the level's end; `kills`, `blocks`: enemies and blocks destroyed.");
        md.AppendLine("- `damage`, `rate/s`, `range`: the player's bow at the level's end (damage per arrow, volleys per second, metres); `dps`: damage per second of the bow and the squad, extra arrows of triple and multi shot counted;");
        md.AppendLine("  `toughness`: total health of the level's enemies and blocks when it started; `rows`: rows of blocks laid out; `dps at blocks`: the squad's damage per second as the bow entered the block road.");
        md.AppendLine("- `s road`: seconds on the runner roads (`s` less `s rope` and `s blocks`); `from enemies`, `from blocks`: money piles collected from each.");
        md.AppendLine("- `s of fire`: the seconds of fire the level asks for, `fire enemies` (each enemy's health over the squad's damage per second as it came within reach) plus `fire blocks` (each row's health over it as the bow entered the block road);");
        md.AppendLine("  `knock-backs`: obstacle hits that threw the bow back; `stopped`: 1 when a block stopped the bow (the stops table says where).");
        return md.ToString();
    }

    /// <summary>Where blocks stopped the bow: per level, the seeds stopped and the rows they stopped at.</summary>
    private static void AppendStops(StringBuilder md, BalanceSkillSummary skill)
    {
        md.AppendLine($"{skill.Name}: stops by blocks and knock-backs per level, over the seeds");
        md.AppendLine();
        md.AppendLine("| level | id | seeds stopped | rows stopped at (row: seeds) | block road metres stopped at (median) | knock-backs (all seeds) | upgrades bought by kind (all seeds) |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        for (int i = 0; i < skill.Levels.Count; i++)
        {
            // These tallies start afresh for each level. The sorted dictionaries fix the order of
            // rows and kinds in the text, whatever order the seeds met them in.
            var rows = new SortedDictionary<int, int>();
            var distances = new List<double>();
            var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
            double knocks = 0;
            int stopped = 0;
            foreach (BalanceSeedRun run in skill.Runs)
            {
                // Runs are matched to the summary by position, so each run needs a sample at every
                // index of skill.Levels, in the same order.
                BalanceLevelSample l = run.Levels[i];
                knocks += l.KnockBacks;
                // Adds up levels bought over the seeds: "attack" 2 in one run and 3 in another
                // shows as "attack 5".
                foreach (KeyValuePair<string, int> k in l.UpgradesByKind)
                    kinds[k.Key] = kinds.GetValueOrDefault(k.Key) + k.Value;
                // Knock-backs and upgrades are added before this test because they count for all
                // seeds; only the stop row and distance are limited to seeds that a block stopped.
                if (l.Stopped < 1)
                    continue;
                stopped++;
                // Counts seeds per row: stops at rows 3, 5 and 3 print as "3: 2, 5: 1".
                rows[l.StopRow] = rows.GetValueOrDefault(l.StopRow) + 1;
                distances.Add(l.StopRoadDistance);
            }

            string rowText = rows.Count == 0 ? "-" : string.Join(", ", rows.Select(r => F($"{r.Key}: {r.Value}")));
            // With no stop there is no distance to take a median of, so the cell shows a dash.
            string distance = distances.Count == 0 ? "-" : Number(BalanceStat.Of(distances).Median);
            string kindText = kinds.Count == 0 ? "-" : string.Join(", ", kinds.Select(k => F($"{k.Key} {k.Value}")));
            md.AppendLine(F($"| {i + 1} | {skill.Levels[i].LevelId} | {stopped} of {skill.Runs.Count} | {rowText} | {distance} | {knocks:0} | {kindText} |"));
        }

        md.AppendLine();
    }

    /// <summary>"seeds 1-5" for a run of consecutive seeds, else the list.</summary>
    public static string SeedText(IReadOnlyList<int> seeds)
    {
        if (seeds.Count == 0)
            return "no seeds";
        // Stays true only while each seed is one more than the seed before it. Seeds 1 to 5 give
        // "5 seeds, 1-5", while 1, 3, 4 give "seeds 1, 3, 4".
        bool consecutive = true;
        for (int i = 1; i < seeds.Count; i++)
            consecutive &= seeds[i] == seeds[i - 1] + 1;
        // A single seed also passes as consecutive, so it must be caught before the range form,
        // which would print "1 seeds, 7-7".
        if (seeds.Count == 1)
            return F($"seed {seeds[0]}");
        return consecutive ? F($"{seeds.Count} seeds, {seeds[0]}-{seeds[^1]}") : "seeds " + string.Join(", ", seeds);
    }

    /// <summary>
    /// Finds the column heading by exact name, and falls back to the name itself when no metric has
    /// it.
    /// </summary>
    private static string Title(string metric)
    {
        foreach (BalanceMetric m in BalanceMetric.All)
        {
            if (m.Name == metric)
                return m.Title;
        }

        return metric;
    }

    /// <summary>
    /// Values within 0.005 of a whole number print without decimals, the rest with one or two:
    /// 12.004 gives "12", 12.5 gives "12.5" and 12.346 gives "12.35".
    /// </summary>
    private static string Number(double value) =>
        Math.Abs(value - Math.Round(value)) < 0.005 ? Math.Round(value).ToString("0", CultureInfo.InvariantCulture) : value.ToString("0.0#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString keeps the interpolated values unformatted until the invariant
    /// culture is applied; a string parameter would receive them already formatted in the machine's
    /// culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
