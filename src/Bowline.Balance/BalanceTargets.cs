using System.Globalization;

namespace Bowline.Balance;

/// <summary>The pacing targets the content is tuned to, read off a summary (medians over the seeds).</summary>
public static class BalanceTargets
{
    public const double MinLevelSeconds = 30;
    public const double MaxLevelSeconds = 60;
    public const int UpgradeEveryLevelUpTo = 5;
    public const int FullBannersIn12Levels = 3;
    public const int SquadSizeByLevel12 = 4;

    /// <summary>Levels with a third of them in each of the first and last thirds must be at least this many.</summary>
    public const int LevelsForTrend = 6;

    /// <summary>The later levels' seconds of fire per level toughness may be at most this many times the early ones'.</summary>
    public const double MaxHardeningFactor = 2.5;

    public static IReadOnlyList<BalanceTarget> Evaluate(BalanceSummary summary)
    {
        var list = new List<BalanceTarget>();
        BalanceSkillSummary casual = summary.Skill(Game.Autoplay.AutopilotSkill.CasualName);
        BalanceSkillSummary expert = summary.Skill(Game.Autoplay.AutopilotSkill.ExpertName);
        IReadOnlyList<BalanceLevelSummary> c = casual.Levels;

        if (c.Count > 0)
        {
            double earned = c[0]["moneyEarned"].Median;
            list.Add(new BalanceTarget(casual.Name, "level 1 earns at least the cheapest upgrade", earned >= c[0].CheapestUpgradePrice,
                F($"earned {earned:0}, cheapest {c[0].CheapestUpgradePrice}")));
        }

        int upTo = Math.Min(UpgradeEveryLevelUpTo, c.Count);
        var bought = new List<string>();
        bool everyOne = upTo > 0;
        for (int i = 0; i < upTo; i++)
        {
            double n = c[i]["upgradesBought"].Median;
            bought.Add(F($"{n:0}"));
            everyOne &= n >= 1;
        }

        list.Add(new BalanceTarget(casual.Name, $"at least one upgrade bought after each of levels 1-{upTo}", upTo > 0 ? everyOne : null, "bought: " + string.Join(", ", bought)));

        var outside = new List<string>();
        for (int i = 0; i < c.Count; i++)
        {
            double s = c[i]["seconds"].Median;
            if (s < MinLevelSeconds || s > MaxLevelSeconds)
                outside.Add(F($"level {i + 1}: {s:0.0} s"));
        }

        list.Add(new BalanceTarget(casual.Name, $"every level lasts {MinLevelSeconds:0}-{MaxLevelSeconds:0} s", outside.Count == 0,
            outside.Count == 0 ? F($"{Min(c, "seconds"):0.0} to {Max(c, "seconds"):0.0} s") : string.Join("; ", outside)));

        double judged = casual.Totals["gatesJudged"].Median;
        double clear = casual.Totals["gatesClearChoice"].Median;
        double harmful = casual.Totals["gatesHarmfulSide"].Median;
        list.Add(new BalanceTarget(casual.Name, "in most gates one side is clearly better for the current stats", judged > 0 ? clear > judged / 2 : null,
            F($"{clear:0} of {judged:0} gates")));
        list.Add(new BalanceTarget(casual.Name, "at least a third of gates have a harmful side", judged > 0 ? harmful * 3 >= judged : null,
            F($"{harmful:0} of {judged:0} gates")));
        double clearAtGate = casual.Totals["gatesClearChoiceAtPass"].Median;
        double harmfulAtGate = casual.Totals["gatesHarmfulSideAtPass"].Median;
        list.Add(new BalanceTarget(casual.Name, "the same two, judged just before the bow runs through (its arrows change the sides)",
            judged > 0 ? clearAtGate > judged / 2 && harmfulAtGate * 3 >= judged : null,
            F($"clear {clearAtGate:0}, harmful {harmfulAtGate:0} of {judged:0} gates")));

        bool twelve = summary.Levels >= 12;
        double full = expert.Totals["perksFull"].Median;
        double triple = expert.Totals["tripleShotFull"].Median;
        list.Add(new BalanceTarget(expert.Name, $"full banners at least {FullBannersIn12Levels} times in 12 levels, triple shot among them",
            twelve ? full >= FullBannersIn12Levels && triple >= 1 : null, F($"{full:0} full banners, {triple:0} of them triple shot, in {summary.Levels} levels")));
        double squad = twelve ? expert.Levels[11]["squadSize"].Median : 0;
        list.Add(new BalanceTarget(expert.Name, $"squad size at least {SquadSizeByLevel12} by level 12", twelve ? squad >= SquadSizeByLevel12 : null,
            twelve ? F($"{squad:0} bows at level 12 (largest over the levels {Max(expert.Levels, "squadSize"):0})") : "fewer than 12 levels"));

        foreach (BalanceSkillSummary skill in summary.Skills)
            list.Add(Trend(skill));
        return list;
    }

    /// <summary>Toughness and squad damage both rise from the first third of the levels to the last, and the squad keeps up.</summary>
    private static BalanceTarget Trend(BalanceSkillSummary skill)
    {
        const string description = "toughness and squad damage rise together (later levels harder but winnable)";
        int n = skill.Levels.Count;
        if (n < LevelsForTrend)
            return new BalanceTarget(skill.Name, description, null, F($"needs {LevelsForTrend} levels or more"));
        int third = n / 3;
        double toughEarly = Mean(skill, "toughness", 0, third);
        double toughLate = Mean(skill, "toughness", n - third, n);
        double dpsEarly = Mean(skill, "squadDamagePerSecond", 0, third);
        double dpsLate = Mean(skill, "squadDamagePerSecond", n - third, n);
        double fireEarly = dpsEarly > 0 ? toughEarly / dpsEarly : double.PositiveInfinity;
        double fireLate = dpsLate > 0 ? toughLate / dpsLate : double.PositiveInfinity;
        bool holds = toughLate > toughEarly && dpsLate > dpsEarly && fireLate <= fireEarly * MaxHardeningFactor;
        return new BalanceTarget(skill.Name, description, holds,
            F($"toughness {toughEarly:0} -> {toughLate:0}, squad dps {dpsEarly:0.0} -> {dpsLate:0.0}, seconds of fire per level {fireEarly:0.0} -> {fireLate:0.0} (first third -> last third)"));
    }

    private static double Mean(BalanceSkillSummary skill, string metric, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += skill.Levels[i][metric].Median;
        return to > from ? sum / (to - from) : 0;
    }

    private static double Min(IReadOnlyList<BalanceLevelSummary> levels, string metric)
    {
        double m = double.MaxValue;
        foreach (BalanceLevelSummary l in levels)
            m = Math.Min(m, l[metric].Median);
        return m;
    }

    private static double Max(IReadOnlyList<BalanceLevelSummary> levels, string metric)
    {
        double m = double.MinValue;
        foreach (BalanceLevelSummary l in levels)
            m = Math.Max(m, l[metric].Median);
        return m;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
