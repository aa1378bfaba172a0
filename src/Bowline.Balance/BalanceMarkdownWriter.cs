using System.Globalization;
using System.Text;

namespace Bowline.Balance;

/// <summary>Writes balance.md: the targets, one table of medians per skill, the spreads, and the plots.</summary>
public static class BalanceMarkdownWriter
{
    public const string FileName = "balance.md";

    /// <summary>The figures of the medians table, in column order.</summary>
    private static readonly string[] TableMetrics =
    {
        "seconds", "miniGameSeconds", "preEndingSeconds", "moneyEarned", "balanceAfter", "upgradesBought", "gatesPassed", "gatesHelpfulSideTaken",
        "gatesJudged", "gatesClearChoice", "gatesHarmfulSide", "gatesClearChoiceAtPass", "gatesHarmfulSideAtPass", "perksCollected", "perksFull", "tripleShotFull",
        "bowsCreated", "squadSize", "enemiesKilled", "blocksBroken", "bowDamage", "bowRate", "bowRange",
        "squadDamagePerSecond", "toughness",
    };

    private static readonly string[] SpreadMetrics = { "seconds", "moneyEarned", "upgradesBought", "squadSize", "perksFull" };

    /// <summary>Writes the report next to its plots; <paramref name="runNote"/> says how it was taken.</summary>
    public static void Write(BalanceSummary summary, string path, string? runNote = null)
    {
        File.WriteAllText(path, Build(summary, runNote));
    }

    public static string Build(BalanceSummary summary, string? runNote = null)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(F($"Two autopilot skills each play levels 1 to {summary.Levels} in order from a fresh save, once per seed ({summary.Seeds} seeds), buying upgrades as they go. "));
        md.AppendLine("`expert` is the sharp autopilot of `--autoplay`; `casual` plays like a first-time player: it sees things late, steers with a wandering error, ");
        md.AppendLine("sometimes takes the worse gate side, ignores some banners and rope spools, and buys whichever affordable upgrade it fancies.");
        md.AppendLine("Numbers are medians over the seeds unless a table says otherwise. Regenerate with `bowline-balance DIR` (`tools/balance-report.sh` retakes the copy in `docs/`).");
        if (runNote != null)
        {
            md.AppendLine();
            md.AppendLine(runNote);
        }

        md.AppendLine();
        md.AppendLine("## Targets");
        md.AppendLine();
        md.AppendLine("| skill | target | measured | verdict |");
        md.AppendLine("|---|---|---|---|");
        foreach (BalanceTarget t in BalanceTargets.Evaluate(summary))
            md.AppendLine($"| {t.Skill} | {t.Description} | {t.Measured} | {t.Verdict} |");
        md.AppendLine();

        md.AppendLine("## Plots");
        md.AppendLine();
        foreach (string file in BalancePlotWriter.Files)
            md.AppendLine($"![{Path.GetFileNameWithoutExtension(file)}]({file})");
        md.AppendLine();

        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            md.AppendLine($"## {skill.Name}: medians per level");
            md.AppendLine();
            md.Append("| level | id | cheapest |");
            foreach (string m in TableMetrics)
                md.Append(' ').Append(Title(m)).Append(" |");
            md.AppendLine();
            md.Append("|---|---|---|");
            foreach (string _ in TableMetrics)
                md.Append("---|");
            md.AppendLine();
            for (int i = 0; i < skill.Levels.Count; i++)
            {
                BalanceLevelSummary level = skill.Levels[i];
                md.Append(F($"| {i + 1} | {level.LevelId} | {level.CheapestUpgradePrice} |"));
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
                foreach (string m in SpreadMetrics)
                    md.Append(' ').Append(Number(skill.Levels[i][m].Min)).Append('-').Append(Number(skill.Levels[i][m].Max)).Append(" |");
                md.AppendLine();
            }

            md.AppendLine();
        }

        md.AppendLine("## Columns");
        md.AppendLine();
        md.AppendLine("- `s`: game seconds from the start of play to the success screen (`s rope` of them in the rope mini-game, `s blocks` on the pre-ending road); `earned`: money paid in during the level; `balance`: the wallet on the success screen, before shopping;");
        md.AppendLine("  `bought`: upgrade levels bought after the level (success screen and the next menu); `cheapest`: the cheapest upgrade on offer when the level started (median over the seeds).");
        md.AppendLine(F($"- `gates`: gates passed; `helpful`: passed through a side that raised its stat; `judged`: gates seen as the bow came within arrow reach, with its stats then; `clear`: judged gates whose best side beats the others by {BalanceLevelRecorder.ClearChoicePercent:0} stat percent or more; `harmful`: judged gates with a side that lowers a stat; `clear at gate`, `harmful at gate`: the same just before the bow runs through, after its arrows changed the sides."));
        md.AppendLine("- `perks`: banners collected; `full`: collected with every star filled; `triple`: triple-shot banners collected full (triple shot fires).");
        md.AppendLine("- `bows`: bows the rope mini-game created; `squad`: extra bows in the squad at the level's end; `kills`, `blocks`: enemies and blocks destroyed.");
        md.AppendLine("- `damage`, `rate/s`, `range`: the player's bow at the level's end (damage per arrow, volleys per second, metres); `dps`: damage per second of the bow and the squad, extra arrows of triple and multi shot counted;");
        md.AppendLine("  `toughness`: total health of the level's enemies and blocks when it started.");
        return md.ToString();
    }

    private static string Title(string metric)
    {
        foreach (BalanceMetric m in BalanceMetric.All)
        {
            if (m.Name == metric)
                return m.Title;
        }

        return metric;
    }

    private static string Number(double value) =>
        Math.Abs(value - Math.Round(value)) < 0.005 ? Math.Round(value).ToString("0", CultureInfo.InvariantCulture) : value.ToString("0.0#", CultureInfo.InvariantCulture);

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
