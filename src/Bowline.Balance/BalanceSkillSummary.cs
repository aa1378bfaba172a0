namespace Bowline.Balance;

/// <summary>Every level one skill played, in play order.</summary>
public sealed class BalanceSkillSummary
{
    public BalanceSkillSummary(string name, IReadOnlyList<BalanceLevelSummary> levels, IReadOnlyDictionary<string, BalanceStat> totals, IReadOnlyList<BalanceSeedRun> runs)
    {
        Name = name;
        Levels = levels;
        Totals = totals;
        Runs = runs;
    }

    public string Name { get; }

    public IReadOnlyList<BalanceLevelSummary> Levels { get; }

    /// <summary>Each figure summed over a run's levels, then taken over the seeds.</summary>
    public IReadOnlyDictionary<string, BalanceStat> Totals { get; }

    /// <summary>Every seed's own levels, in seed order: what the targets are judged on.</summary>
    public IReadOnlyList<BalanceSeedRun> Runs { get; }

    /// <summary>The sum over the levels of a figure's medians.</summary>
    public double SumOfMedians(string metric)
    {
        double total = 0;
        for (int i = 0; i < Levels.Count; i++)
            total += Levels[i][metric].Median;
        return total;
    }
}
