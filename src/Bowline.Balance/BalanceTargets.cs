using System.Globalization;
using Bowline.Game.Autoplay;

namespace Bowline.Balance;

/// <summary>
/// The pacing targets the content is tuned to. Each is judged on each seed's own run (a median
/// hides the players who miss) and holds when it holds in at least nine seeds of ten.
/// </summary>
public static class BalanceTargets
{
    public const double HoldingShare = 0.9;
    public const double MinLevelSeconds = 30;
    public const double MaxLevelSeconds = 60;
    public const int UpgradeEveryLevelUpTo = 5;
    public const int BannerLevels = 12;
    public const int FullBannersInBannerLevels = 3;
    public const int SquadSizeByLevel12 = 4;

    /// <summary>Levels with a third of them in each of the first and last thirds must be at least this many.</summary>
    public const int LevelsForTrend = 6;

    /// <summary>The last third's seconds of fire per level may be at most this many times the first third's.</summary>
    public const double MaxHardeningFactor = 2.5;

    /// <summary>Seeds that missed named in a verdict, at most.</summary>
    public const int MissesNamed = 3;

    public static IReadOnlyList<BalanceTarget> Evaluate(BalanceSummary summary)
    {
        var list = new List<BalanceTarget>();
        BalanceSkillSummary casual = summary.Skill(AutopilotSkill.CasualName);
        BalanceSkillSummary expert = summary.Skill(AutopilotSkill.ExpertName);
        int levels = summary.Levels;

        list.Add(PerSeed(casual, "level 1 earns at least the cheapest upgrade", levels >= 1, run =>
        {
            BalanceLevelSample l = run.Levels[0];
            return (l.MoneyEarned >= l.CheapestUpgradePrice, F($"earned {l.MoneyEarned:0}, cheapest {l.CheapestUpgradePrice}"));
        }));

        int upTo = Math.Min(UpgradeEveryLevelUpTo, levels);
        list.Add(PerSeed(casual, $"at least one upgrade bought after each of levels 1-{upTo}", upTo > 0, run =>
        {
            for (int i = 0; i < upTo; i++)
            {
                if (run.Levels[i].UpgradesBought < 1)
                    return (false, F($"none after level {i + 1}"));
            }

            return (true, "");
        }));

        list.Add(PerSeed(casual, $"every level lasts {MinLevelSeconds:0}-{MaxLevelSeconds:0} s", levels >= 1, run =>
        {
            for (int i = 0; i < run.Levels.Count; i++)
            {
                double s = run.Levels[i].Seconds;
                if (s < MinLevelSeconds || s > MaxLevelSeconds)
                    return (false, F($"level {i + 1}: {s:0.0} s"));
            }

            return (true, "");
        }));

        list.Add(PerSeed(casual, "in most gates one side is clearly better for the current stats", levels >= 1, run =>
        {
            (double judged, double clear) = (Sum(run, l => l.GatesJudged), Sum(run, l => l.GatesClearChoice));
            return (judged > 0 && clear > judged / 2, F($"{clear:0} of {judged:0} gates"));
        }));
        list.Add(PerSeed(casual, "at least a third of gates have a harmful side", levels >= 1, run =>
        {
            (double judged, double harmful) = (Sum(run, l => l.GatesJudged), Sum(run, l => l.GatesHarmfulSide));
            return (judged > 0 && harmful * 3 >= judged, F($"{harmful:0} of {judged:0} gates"));
        }));
        list.Add(PerSeed(casual, "the same two, judged just before the bow runs through (its arrows change the sides)", levels >= 1, run =>
        {
            double judged = Sum(run, l => l.GatesJudged);
            (double clear, double harmful) = (Sum(run, l => l.GatesClearChoiceAtPass), Sum(run, l => l.GatesHarmfulSideAtPass));
            return (judged > 0 && clear > judged / 2 && harmful * 3 >= judged, F($"clear {clear:0}, harmful {harmful:0} of {judged:0} gates"));
        }));

        bool twelve = levels >= BannerLevels;
        list.Add(PerSeed(expert, $"full banners at least {FullBannersInBannerLevels} times in levels 1-{BannerLevels}, triple shot among them", twelve, run =>
        {
            (double full, double triple) = (Sum(run, l => l.PerksFull, BannerLevels), Sum(run, l => l.TripleShotFull, BannerLevels));
            return (full >= FullBannersInBannerLevels && triple >= 1, F($"{full:0} full, {triple:0} triple shot"));
        }));
        list.Add(PerSeed(expert, $"squad size at least {SquadSizeByLevel12} by level 12", twelve, run =>
        {
            double most = 0;
            for (int i = 0; i < BannerLevels; i++)
                most = Math.Max(most, run.Levels[i].SquadSize);
            return (most >= SquadSizeByLevel12, F($"at most {most:0} bows in levels 1-12"));
        }));

        foreach (BalanceSkillSummary skill in summary.Skills)
            list.Add(Trend(skill, levels));
        return list;
    }

    /// <summary>
    /// From the first third of the levels to the last, toughness and the squad's damage per second
    /// both rise and the seconds of fire a level asks for grow at most <see cref="MaxHardeningFactor"/> times.
    /// </summary>
    private static BalanceTarget Trend(BalanceSkillSummary skill, int levels)
    {
        string description = F($"toughness and squad damage rise together, seconds of fire at most {MaxHardeningFactor:0.0}x (later levels harder but winnable)");
        if (levels < LevelsForTrend)
            return new BalanceTarget(skill.Name, description, null, F($"needs {LevelsForTrend} levels or more"));
        int third = levels / 3;
        BalanceTarget target = PerSeed(skill, description, true, run =>
        {
            double toughEarly = Mean(run, l => l.Toughness, 0, third), toughLate = Mean(run, l => l.Toughness, levels - third, levels);
            double dpsEarly = Mean(run, l => l.SquadDamagePerSecondAtBlocks, 0, third), dpsLate = Mean(run, l => l.SquadDamagePerSecondAtBlocks, levels - third, levels);
            double fireEarly = Mean(run, l => l.FireSeconds, 0, third), fireLate = Mean(run, l => l.FireSeconds, levels - third, levels);
            bool holds = toughLate > toughEarly && dpsLate > dpsEarly && fireLate <= fireEarly * MaxHardeningFactor;
            return (holds, F($"toughness {toughEarly:0} -> {toughLate:0}, dps {dpsEarly:0.0} -> {dpsLate:0.0}, fire {fireEarly:0.0} -> {fireLate:0.0} s"));
        });
        // The medians of the three, first third -> last third, read at a glance next to the seed count.
        var early = new List<double>();
        var late = new List<double>();
        foreach (BalanceSeedRun run in skill.Runs)
        {
            early.Add(Mean(run, l => l.FireSeconds, 0, third));
            late.Add(Mean(run, l => l.FireSeconds, levels - third, levels));
        }

        return target with
        {
            Measured = F($"seconds of fire per level, median over the seeds {BalanceStat.Of(early).Median:0.0} -> {BalanceStat.Of(late).Median:0.0} (first third -> last third); ") + target.Measured,
        };
    }

    /// <summary>Judges <paramref name="judge"/> on each seed's run; the verdict counts the seeds and names the first few that missed.</summary>
    private static BalanceTarget PerSeed(BalanceSkillSummary skill, string description, bool measurable, Func<BalanceSeedRun, (bool Holds, string Why)> judge)
    {
        if (!measurable || skill.Runs.Count == 0)
            return new BalanceTarget(skill.Name, description, null, "too few levels");
        int held = 0;
        var misses = new List<string>();
        foreach (BalanceSeedRun run in skill.Runs)
        {
            (bool holds, string why) = judge(run);
            if (holds)
                held++;
            else if (misses.Count < MissesNamed)
                misses.Add(F($"seed {run.Seed}: {why}"));
        }

        int judged = skill.Runs.Count;
        bool ok = held >= Math.Ceiling(HoldingShare * judged - 1e-9);
        string measured = F($"{held} of {judged} seeds ({100.0 * held / judged:0}%)") + (misses.Count > 0 ? "; missed on " + string.Join("; ", misses) : "");
        return new BalanceTarget(skill.Name, description, ok, measured, held, judged);
    }

    private static double Sum(BalanceSeedRun run, Func<BalanceLevelSample, double> read, int levels = int.MaxValue)
    {
        double sum = 0;
        for (int i = 0; i < Math.Min(levels, run.Levels.Count); i++)
            sum += read(run.Levels[i]);
        return sum;
    }

    private static double Mean(BalanceSeedRun run, Func<BalanceLevelSample, double> read, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += read(run.Levels[i]);
        return to > from ? sum / (to - from) : 0;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
