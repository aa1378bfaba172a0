/*
 * Folds the balance runs of all skills into per-level and whole-run statistics that can be looked
 * up by skill name. FromRuns groups the runs by skill, reads each metric from their samples and
 * reduces the values to a BalanceStat, while keeping each seed's own samples for judging. Each run
 * must hold at least as many samples as the level count passed in, because they are indexed up to
 * it.
 */
namespace Bowline.Balance;

/// <summary>The report's numbers: each skill's levels, each figure over the seeds.</summary>
public sealed class BalanceSummary
{
    public BalanceSummary(IReadOnlyList<int> seeds, int levels, IReadOnlyList<BalanceSkillSummary> skills)
    {
        Seeds = seeds;
        Levels = levels;
        Skills = skills;
    }

    /// <summary>The seeds every skill played, in order.</summary>
    public IReadOnlyList<int> Seeds { get; }

    /// <summary>Where the report was taken (a commit, "-dirty" when the tree had changes) and a hash of the content it played.</summary>
    public string Commit { get; init; } = "unknown";

    public string ContentHash { get; init; } = "";

    public int Levels { get; }

    public IReadOnlyList<BalanceSkillSummary> Skills { get; }

    /// <summary>
    /// Linear search by exact, case-sensitive name; an unknown name throws instead of returning
    /// null, so callers need no null check.
    /// </summary>
    public BalanceSkillSummary Skill(string name)
    {
        for (int i = 0; i < Skills.Count; i++)
        {
            if (Skills[i].Name == name)
                return Skills[i];
        }

        throw new KeyNotFoundException(name);
    }

    /// <summary>Folds finished runs into the summary, skills in <paramref name="skillOrder"/>.</summary>
    public static BalanceSummary FromRuns(IReadOnlyList<BalanceRun> runs, IReadOnlyList<string> skillOrder, IReadOnlyList<int> seeds, int levels)
    {
        var skills = new List<BalanceSkillSummary>();
        // One scratch list serves every figure. BalanceStat.Of sorts it in place, so it must be
        // cleared before each refill and its order afterwards no longer matches the runs.
        var values = new List<double>();
        foreach (string skill in skillOrder)
        {
            var mine = new List<BalanceRun>();
            foreach (BalanceRun run in runs)
            {
                if (run.Skill == skill)
                    mine.Add(run);
            }

            var levelSummaries = new List<BalanceLevelSummary>();
            for (int level = 0; level < levels; level++)
            {
                var metrics = new Dictionary<string, BalanceStat>();
                foreach (BalanceMetric metric in BalanceMetric.All)
                {
                    values.Clear();
                    foreach (BalanceRun run in mine)
                        values.Add(metric.Read(run.Samples[level]));
                    metrics[metric.Name] = BalanceStat.Of(values);
                }

                values.Clear();
                foreach (BalanceRun run in mine)
                    values.Add(run.Samples[level].CheapestUpgradePrice);
                // A skill without runs still gets its level rows, with ID -1 and zero statistics.
                int levelId = mine.Count > 0 ? mine[0].Samples[level].LevelId : -1;
                levelSummaries.Add(new BalanceLevelSummary(levelId, (int)BalanceStat.Of(values).Median, metrics));
            }

            var totals = new Dictionary<string, BalanceStat>();
            foreach (BalanceMetric metric in BalanceMetric.All)
            {
                values.Clear();
                foreach (BalanceRun run in mine)
                {
                    // Sums within a run before taking statistics, which differs from adding up
                    // medians: seeds with levels (1, 5), (2, 1) and (9, 2) sum to 6, 3 and 11,
                    // median 6, while the level medians add up to 4.
                    double sum = 0;
                    for (int level = 0; level < levels; level++)
                        sum += metric.Read(run.Samples[level]);
                    values.Add(sum);
                }

                totals[metric.Name] = BalanceStat.Of(values);
            }

            var seedRuns = new List<BalanceSeedRun>();
            foreach (BalanceRun run in mine)
                seedRuns.Add(new BalanceSeedRun(run.Seed, run.Samples));
            skills.Add(new BalanceSkillSummary(skill, levelSummaries, totals, seedRuns));
        }

        return new BalanceSummary(seeds, levels, skills);
    }
}
