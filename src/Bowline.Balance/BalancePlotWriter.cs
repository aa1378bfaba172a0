/*
 * Turns a BalanceSummary into a set of PNG plots. WriteAll calls one private writer per plot; each
 * builds its own Plot, adds data read per level and metric from the summary, and hands it to
 * Finish, which sets titles, ticks and axis limits and saves the file. Finish must come last
 * because it scales the axes to what the plot already holds. The writers share one x convention:
 * the level at index i sits at i + 1. The summary needs at least one skill, since Finish takes the
 * tick labels from the first.
 */
using ScottPlot;

namespace Bowline.Balance;

/// <summary>
/// The report's plots as PNG files, drawn off-screen. Spreads over the seeds are bands (10th to
/// 90th percentile, a dotted line at the extremes) around the median, so the players who miss show;
/// the x axis names each level by its id, in play order.
/// </summary>
public static class BalancePlotWriter
{
    /// <summary>
    /// A further plot needs a name here, an entry in Files and a call in WriteAll; nothing else
    /// ties the three together.
    /// </summary>
    public const string DurationFile = "duration.png";
    public const string MoneyFile = "money.png";
    public const string FireFile = "fire.png";
    public const string SegmentsFile = "segments.png";
    public const string StopsFile = "stops.png";
    public const string PowerFile = "power.png";
    public const string ToughnessFile = "toughness.png";

    /// <summary>
    /// Pixels, passed to SavePng for each plot; text sizes and legend headroom below were set
    /// against this shape.
    /// </summary>
    public const int Width = 1100;
    public const int Height = 520;

    /// <summary>Every plot file the writer makes, in the order the report shows them.</summary>
    public static IReadOnlyList<string> Files { get; } = new[] { DurationFile, MoneyFile, FireFile, SegmentsFile, StopsFile, PowerFile, ToughnessFile };

    /// <summary>
    /// The directory must already exist; the report command creates it before calling. The plots
    /// are written one after another, so an exception leaves the earlier files on disk and skips
    /// the later ones.
    /// </summary>
    public static void WriteAll(BalanceSummary summary, string directory)
    {
        WriteDuration(summary, Path.Combine(directory, DurationFile));
        WriteMoney(summary, Path.Combine(directory, MoneyFile));
        WriteFire(summary, Path.Combine(directory, FireFile));
        WriteSegments(summary, Path.Combine(directory, SegmentsFile));
        WriteStops(summary, Path.Combine(directory, StopsFile));
        WritePower(summary, Path.Combine(directory, PowerFile));
        WriteToughness(summary, Path.Combine(directory, ToughnessFile));
    }

    private static void WriteDuration(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        // A vertical span covers a range of y values, so this shades a horizontal strip across all
        // levels between the two target durations.
        var target = plot.Add.VerticalSpan(BalanceTargets.MinLevelSeconds, BalanceTargets.MaxLevelSeconds);
        target.FillStyle.Color = Colors.Green.WithAlpha(0.14);
        target.LineStyle.Width = 1;
        target.LineStyle.Color = Colors.DarkGreen.WithAlpha(0.6);
        target.LineStyle.Pattern = LinePattern.Dashed;
        target.LegendText = $"target: {BalanceTargets.MinLevelSeconds:0}-{BalanceTargets.MaxLevelSeconds:0} s";
        // The x of 0.6 lies just inside the left limit of 0.4 that Finish sets. With upper-left
        // alignment the text hangs down from one second below the strip's top edge, so it starts
        // inside the strip.
        var label = plot.Add.Text($"target {BalanceTargets.MinLevelSeconds:0}-{BalanceTargets.MaxLevelSeconds:0} s", 0.6, BalanceTargets.MaxLevelSeconds - 1);
        label.LabelFontColor = Colors.DarkGreen;
        label.LabelFontSize = 12;
        label.LabelAlignment = Alignment.UpperLeft;
        foreach (BalanceSkillSummary skill in summary.Skills)
            AddBand(plot, summary, skill, "seconds", "level duration");
        Finish(plot, summary, "Level duration over the seeds (line: median; band: 10th-90th percentile; dotted: min and max)", "game seconds", path);
    }

    private static void WriteMoney(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            // AddBand hands back the skill's colour so the price line can share it; dashes and
            // open squares then tell the price from the solid median and the dotted extremes.
            Color color = AddBand(plot, summary, skill, "moneyEarned", "money earned");
            var price = plot.Add.Scatter(LevelNumbers(skill), CheapestPrices(skill));
            price.LegendText = $"{skill.Name}: cheapest upgrade at the level's start";
            price.Color = color;
            price.LinePattern = LinePattern.Dashed;
            price.MarkerShape = MarkerShape.OpenSquare;
        }

        Finish(plot, summary, "Money earned per level over the seeds, against the cheapest upgrade on offer", "coins", path);
    }

    private static void WriteFire(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        foreach (BalanceSkillSummary skill in summary.Skills)
            AddBand(plot, summary, skill, "fireSeconds", "seconds of fire");
        Finish(plot, summary, "Seconds of fire per level: health of enemies and block rows over the squad's damage per second as each came up", "seconds of fire", path);
    }

    /// <summary>Median seconds on the road, in the rope game and on the block road, stacked; expert left of each level, casual right.</summary>
    private static void WriteSegments(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        (string Metric, string Label, Color Color)[] segments =
        {
            ("roadSeconds", "road", Colors.SteelBlue),
            ("miniGameSeconds", "rope game", Colors.Orange),
            ("preEndingSeconds", "blocks", Colors.FireBrick),
        };
        var bars = new List<Bar>();
        for (int s = 0; s < summary.Skills.Count; s++)
        {
            BalanceSkillSummary skill = summary.Skills[s];
            // Centres the skills' bars on the level's tick. With two skills the shifts are -0.2
            // and +0.2, so level 1 has bars at 0.8 and 1.2, and a width of 0.36 leaves a gap of
            // 0.04 between them. A single skill gets a shift of 0. The spacing suits at most two
            // skills; a third would reach into the next level's bars.
            double shift = (s - (summary.Skills.Count - 1) / 2.0) * 0.4;
            for (int i = 0; i < skill.Levels.Count; i++)
            {
                double bottom = 0;
                foreach ((string metric, _, Color color) in segments)
                {
                    // Each segment starts where the one before ended: medians of 20, 10 and 5 give
                    // bars 0-20, 20-30 and 30-35. The stack's height is a sum of medians, which
                    // need not equal the median of the whole level's duration.
                    double top = bottom + skill.Levels[i][metric].Median;
                    bars.Add(new Bar { Position = i + 1 + shift, ValueBase = bottom, Value = top, FillColor = s == 0 ? color : color.WithAlpha(0.55), Size = 0.36, LineWidth = 0 });
                    bottom = top;
                }
            }
        }

        plot.Add.Bars(bars);
        // The legend is filled by hand, with one entry per segment, because a colour here means a
        // segment and the bars of all levels and skills share those colours.
        foreach ((_, string label, Color color) in segments)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = color });
        // This entry explains position and paleness rather than a colour, hence the white swatch.
        // It names the first and last skill, which covers both when there are two.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"left bar: {summary.Skills[0].Name}, right (paler): {summary.Skills[^1].Name}", FillColor = Colors.White });
        var band = plot.Add.HorizontalLine(BalanceTargets.MaxLevelSeconds);
        band.LinePattern = LinePattern.Dotted;
        band.Color = Colors.Gray;
        Finish(plot, summary, "Time per segment (medians over the seeds)", "game seconds", path);
    }

    /// <summary>Share of seeds a block stopped the bow (left axis) and knock-backs per seed (right axis), per level.</summary>
    private static void WriteStops(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        for (int s = 0; s < summary.Skills.Count; s++)
        {
            BalanceSkillSummary skill = summary.Skills[s];
            Color color = SkillColor(summary, skill);
            // Same placing as in WriteSegments: -0.2 and +0.2 around the tick for two skills.
            double shift = (s - (summary.Skills.Count - 1) / 2.0) * 0.4;
            var knocks = new double[skill.Levels.Count];
            for (int i = 0; i < skill.Levels.Count; i++)
            {
                // Sums over the skill's runs at one level index, so each run must hold at least as
                // many levels as the skill's own level list.
                double stopped = 0, knocked = 0;
                foreach (BalanceSeedRun run in skill.Runs)
                {
                    stopped += run.Levels[i].Stopped;
                    knocked += run.Levels[i].KnockBacks;
                }

                // At least 1, so a skill without runs plots zeros instead of dividing zero by
                // zero. With 20 runs, 5 stops give a bar of 25 and 30 knock-backs give a point at
                // 1.5.
                int n = Math.Max(skill.Runs.Count, 1);
                bars.Add(new Bar { Position = i + 1 + shift, Value = 100 * stopped / n, FillColor = color.WithAlpha(0.7), Size = 0.36, LineWidth = 0 });
                knocks[i] = knocked / n;
            }

            var line = plot.Add.Scatter(LevelNumbers(skill), knocks);
            line.Color = color;
            line.LinePattern = LinePattern.Dashed;
            line.MarkerShape = MarkerShape.FilledDiamond;
            line.LegendText = $"{skill.Name}: knock-backs per seed (right)";
            // Moving the line to the right axis is also what makes Finish show that axis and scale
            // it; the bars stay on the left.
            line.Axes.YAxis = plot.Axes.Right;
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"{skill.Name}: % of seeds stopped by a block (bars, left)", FillColor = color.WithAlpha(0.7) });
        }

        plot.Add.Bars(bars);
        plot.Axes.Right.Label.Text = "knock-backs per seed";
        Finish(plot, summary, "Stops by blocks and knock-backs by obstacles, per level", "% of seeds stopped", path);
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
                // Colour tells the stat here, not the skill. The offset of 2 skips the first two
                // palette colours, which SkillColor gives to the first two skills in the other
                // plots.
                scatter.Color = palette.GetColor(i + 2);
                // The first skill keeps solid lines and the default marker; any other is dashed
                // with open circles, so the same stat can be compared between skills in one
                // colour.
                if (skill.Name != summary.Skills[0].Name)
                {
                    scatter.LinePattern = LinePattern.Dashed;
                    scatter.MarkerShape = MarkerShape.OpenCircle;
                }
            }
        }

        Finish(plot, summary, "Squad size and the bow's stats at each level's end (medians)", "value", path);
    }

    private static void WriteToughness(BalanceSummary summary, string path)
    {
        var plot = new Plot();
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            var toughness = plot.Add.Scatter(LevelNumbers(skill), Medians(skill, "toughness"));
            toughness.LegendText = $"{skill.Name}: toughness, enemy and block health (left)";
            toughness.Color = SkillColor(summary, skill);
            // Damage per second goes on the right axis because its unit differs from health. Both
            // lines of a skill share its colour, so dashes and open circles mark this one.
            var dps = plot.Add.Scatter(LevelNumbers(skill), Medians(skill, "squadDamagePerSecondAtBlocks"));
            dps.LegendText = $"{skill.Name}: squad damage per second at the blocks (right)";
            dps.Color = SkillColor(summary, skill);
            dps.LinePattern = LinePattern.Dashed;
            dps.MarkerShape = MarkerShape.OpenCircle;
            dps.Axes.YAxis = plot.Axes.Right;
        }

        plot.Axes.Right.Label.Text = "damage per second";
        Finish(plot, summary, "Level toughness against the squad's damage per second (medians)", "health", path);
    }

    /// <summary>A skill's median line, its 10th-90th percentile band and dotted extremes; returns the skill's colour.</summary>
    private static Color AddBand(Plot plot, BalanceSummary summary, BalanceSkillSummary skill, string metric, string what)
    {
        Color color = SkillColor(summary, skill);
        double[] xs = LevelNumbers(skill);
        // The band is added before the lines so that they are drawn over it. The three arrays line
        // up by level index, as LevelNumbers and Pick both walk the skill's levels.
        var band = plot.Add.FillY(xs, Pick(skill, metric, s => s.P10), Pick(skill, metric, s => s.P90));
        band.FillStyle.Color = color.WithAlpha(0.2);
        band.LineStyle.Width = 0;
        band.LegendText = $"{skill.Name}: 10th-90th percentile";
        // The two extremes differ only in the figure read, so one loop draws both. They get no
        // legend text and no markers, which keeps them in the background behind the median.
        foreach (Func<BalanceStat, double> extreme in new Func<BalanceStat, double>[] { s => s.Min, s => s.Max })
        {
            var line = plot.Add.Scatter(xs, Pick(skill, metric, extreme));
            line.Color = color.WithAlpha(0.6);
            line.LinePattern = LinePattern.Dotted;
            line.MarkerSize = 0;
        }

        var median = plot.Add.Scatter(xs, Pick(skill, metric, s => s.Median));
        median.Color = color;
        median.LineWidth = 2;
        median.LegendText = $"{skill.Name}: {what}, median";
        return color;
    }

    /// <summary>Each skill keeps its colour across the plots.</summary>
    private static Color SkillColor(BalanceSummary summary, BalanceSkillSummary skill)
    {
        // The colour follows the skill's position in the summary, so reordering the skills
        // recolours the plots. A skill that is not in the summary falls through to gray.
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < summary.Skills.Count; i++)
        {
            if (summary.Skills[i] == skill)
                return palette.GetColor(i);
        }

        return Colors.Gray;
    }

    /// <summary>
    /// Call once, after everything has been added: both the autoscale and the test for a used right
    /// axis look at the plot's present contents.
    /// </summary>
    private static void Finish(Plot plot, BalanceSummary summary, string title, string yLabel, string path)
    {
        plot.Title(title, size: 14);
        plot.XLabel("level id, in play order");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Legend.FontSize = 11;

        // Ticks at every level, named by the level's id (the list repeats past its end).
        BalanceSkillSummary first = summary.Skills[0];
        // The positions repeat the i + 1 of LevelNumbers. Labels come from the first skill alone,
        // so all skills are expected to have played the same levels in the same order.
        var positions = new double[first.Levels.Count];
        var labels = new string[first.Levels.Count];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = i + 1;
            labels[i] = first.Levels[i].LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        plot.Axes.Bottom.SetTicks(positions, labels);

        // Counts and coins read best from zero; headroom above keeps the legend off the data.
        plot.Axes.AutoScale();
        // Leaves room for the bars at both ends: with 10 levels the axis runs from 0.4 to 10.6,
        // while paired bars reach from 0.62 to 10.38.
        plot.Axes.SetLimitsX(0.4, positions.Length + 0.6);
        // Read after AutoScale and before the limits are replaced, because the top of the data is
        // only known in between.
        AxisLimits left = plot.Axes.GetLimits(plot.Axes.Bottom, plot.Axes.Left);
        // A top of 100 becomes 145. The floor of 1 keeps the axis from collapsing to zero height
        // when all values are zero; it then runs from 0 to 1.45.
        plot.Axes.SetLimitsY(0, Math.Max(left.Top, 1) * 1.45, plot.Axes.Left);
        // The right axis counts as used when some plottable was assigned to it, as WriteStops and
        // WriteToughness do; otherwise it is hidden and its limits are left alone.
        bool rightUsed = plot.GetPlottables().Any(p => p.Axes.YAxis == plot.Axes.Right);
        plot.Axes.Right.IsVisible = rightUsed;
        if (rightUsed)
        {
            AxisLimits right = plot.Axes.GetLimits(plot.Axes.Bottom, plot.Axes.Right);
            plot.Axes.SetLimitsY(0, Math.Max(right.Top, 1) * 1.45, plot.Axes.Right);
        }
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Play positions from 1 upwards, not level ids: an id can come up twice, and using it as x
    /// would put both visits on the same spot.
    /// </summary>
    private static double[] LevelNumbers(BalanceSkillSummary skill)
    {
        var xs = new double[skill.Levels.Count];
        for (int i = 0; i < xs.Length; i++)
            xs[i] = i + 1;
        return xs;
    }

    private static double[] Medians(BalanceSkillSummary skill, string metric) => Pick(skill, metric, s => s.Median);

    /// <summary>
    /// One value per level in play order, so the result pairs with LevelNumbers. The metric is a
    /// plain string used as a key into the level's figures; renaming one there is not caught by the
    /// compiler here.
    /// </summary>
    private static double[] Pick(BalanceSkillSummary skill, string metric, Func<BalanceStat, double> read)
    {
        var ys = new double[skill.Levels.Count];
        for (int i = 0; i < ys.Length; i++)
            ys[i] = read(skill.Levels[i][metric]);
        return ys;
    }

    /// <summary>
    /// Negative prices are drawn at 0 and others pass unchanged: 120 stays 120, -1 becomes 0.
    /// </summary>
    private static double[] CheapestPrices(BalanceSkillSummary skill)
    {
        var ys = new double[skill.Levels.Count];
        for (int i = 0; i < ys.Length; i++)
            ys[i] = Math.Max(skill.Levels[i].CheapestUpgradePrice, 0);
        return ys;
    }
}
