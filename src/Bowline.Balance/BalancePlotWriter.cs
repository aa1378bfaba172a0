using ScottPlot;

namespace Bowline.Balance;

/// <summary>The report's four plots as PNG files, drawn off-screen.</summary>
public static class BalancePlotWriter
{
    public const string DurationFile = "duration.png";
    public const string MoneyFile = "money.png";
    public const string PowerFile = "power.png";
    public const string ToughnessFile = "toughness.png";

    public const int Width = 900;
    public const int Height = 500;

    /// <summary>Every plot file the writer makes, in the order the report shows them.</summary>
    public static IReadOnlyList<string> Files { get; } = new[] { DurationFile, MoneyFile, PowerFile, ToughnessFile };

    public static void WriteAll(BalanceSummary summary, string directory)
    {
        WriteDuration(summary, Path.Combine(directory, DurationFile));
        WriteMoney(summary, Path.Combine(directory, MoneyFile));
        WritePower(summary, Path.Combine(directory, PowerFile));
        WriteToughness(summary, Path.Combine(directory, ToughnessFile));
    }

    private static void WriteDuration(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            double[] xs = LevelNumbers(skill);
            var scatter = plot.Add.Scatter(xs, Medians(skill, "seconds"));
            scatter.LegendText = $"{skill.Name} (median)";
            scatter.Color = SkillColor(summary, skill);
            foreach (double[] ys in new[] { Extremes(skill, "seconds", max: false), Extremes(skill, "seconds", max: true) })
            {
                var spread = plot.Add.Scatter(xs, ys);
                spread.Color = scatter.Color.WithAlpha(0.6);
                spread.LineWidth = 0;
                spread.MarkerShape = MarkerShape.HorizontalBar;
                spread.MarkerSize = 12;
            }
        }

        AddBand(plot, 30, 60);
        Finish(plot, "Level duration (line: median; bars: min and max over seeds)", "game seconds", path);
    }

    private static void WriteMoney(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            double[] xs = LevelNumbers(skill);
            var earned = plot.Add.Scatter(xs, Medians(skill, "moneyEarned"));
            earned.LegendText = $"{skill.Name}: money earned";
            earned.Color = SkillColor(summary, skill);
            var price = plot.Add.Scatter(xs, CheapestPrices(skill));
            price.LegendText = $"{skill.Name}: cheapest upgrade at start";
            price.Color = earned.Color;
            price.LinePattern = LinePattern.Dashed;
            price.MarkerShape = MarkerShape.OpenSquare;
        }

        Finish(plot, "Money earned per level against the cheapest upgrade (medians)", "coins", path);
    }

    private static void WritePower(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        (string Metric, string Label)[] series =
        {
            ("squadSize", "squad bows"),
            ("bowDamage", "bow damage"),
            ("bowRate", "volleys per s"),
            ("bowRange", "range (m)"),
        };
        var palette = new ScottPlot.Palettes.Category10();
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            double[] xs = LevelNumbers(skill);
            for (int i = 0; i < series.Length; i++)
            {
                var scatter = plot.Add.Scatter(xs, Medians(skill, series[i].Metric));
                scatter.LegendText = $"{skill.Name}: {series[i].Label}";
                scatter.Color = palette.GetColor(i);
                if (skill.Name != summary.Skills[0].Name)
                {
                    scatter.LinePattern = LinePattern.Dashed;
                    scatter.MarkerShape = MarkerShape.OpenCircle;
                }
            }
        }

        Finish(plot, "Squad size and the bow's stats at each level's end (medians)", "value", path);
    }

    private static void WriteToughness(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        BalanceSkillSummary first = summary.Skills[0];
        var toughness = plot.Add.Scatter(LevelNumbers(first), Medians(first, "toughness"));
        toughness.LegendText = $"toughness: enemy and block health in {first.Name} runs (left)";
        toughness.Color = Colors.Black;
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            var dps = plot.Add.Scatter(LevelNumbers(skill), Medians(skill, "squadDamagePerSecond"));
            dps.LegendText = $"{skill.Name}: squad damage per second (right)";
            dps.Color = SkillColor(summary, skill);
            dps.Axes.YAxis = plot.Axes.Right;
        }

        plot.Axes.Right.Label.Text = "damage per second";
        Finish(plot, "Level toughness against the squad's damage per second (medians)", "health", path);
    }

    /// <summary>Each skill keeps its colour across the plots.</summary>
    private static Color SkillColor(BalanceSummary summary, BalanceSkillSummary skill)
    {
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < summary.Skills.Count; i++)
        {
            if (summary.Skills[i] == skill)
                return palette.GetColor(i);
        }

        return Colors.Gray;
    }

    private static void AddBand(Plot plot, double low, double high)
    {
        foreach (double y in new[] { low, high })
        {
            var line = plot.Add.HorizontalLine(y);
            line.LinePattern = LinePattern.Dotted;
            line.Color = Colors.Gray;
        }
    }

    private static void Finish(Plot plot, string title, string yLabel, string path)
    {
        plot.Title(title);
        plot.XLabel("level (play order)");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);

        // Counts and coins read best from zero; headroom above keeps the legend off the data.
        plot.Axes.AutoScale();
        AxisLimits left = plot.Axes.GetLimits(plot.Axes.Bottom, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, left.Top * 1.35, plot.Axes.Left);
        AxisLimits right = plot.Axes.GetLimits(plot.Axes.Bottom, plot.Axes.Right);
        plot.Axes.SetLimitsY(0, right.Top * 1.35, plot.Axes.Right);
        plot.SavePng(path, Width, Height);
    }

    private static double[] LevelNumbers(BalanceSkillSummary skill)
    {
        var xs = new double[skill.Levels.Count];
        for (int i = 0; i < xs.Length; i++)
            xs[i] = i + 1;
        return xs;
    }

    private static double[] Medians(BalanceSkillSummary skill, string metric)
    {
        var ys = new double[skill.Levels.Count];
        for (int i = 0; i < ys.Length; i++)
            ys[i] = skill.Levels[i][metric].Median;
        return ys;
    }

    private static double[] Extremes(BalanceSkillSummary skill, string metric, bool max)
    {
        var ys = new double[skill.Levels.Count];
        for (int i = 0; i < ys.Length; i++)
            ys[i] = max ? skill.Levels[i][metric].Max : skill.Levels[i][metric].Min;
        return ys;
    }

    private static double[] CheapestPrices(BalanceSkillSummary skill)
    {
        var ys = new double[skill.Levels.Count];
        for (int i = 0; i < ys.Length; i++)
            ys[i] = Math.Max(skill.Levels[i].CheapestUpgradePrice, 0);
        return ys;
    }
}
