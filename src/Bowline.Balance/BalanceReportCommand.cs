using System.Diagnostics;
using System.Globalization;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;

namespace Bowline.Balance;

/// <summary>
/// bowline-balance: every skill plays every seed, runs spread over the machine's cores (a
/// world per run, each on the thread that plays it), then balance.json, balance.md and the plots.
/// </summary>
public static class BalanceReportCommand
{
    /// <summary>Skills in report order.</summary>
    public static IReadOnlyList<string> Skills { get; } = new[] { AutopilotSkill.ExpertName, AutopilotSkill.CasualName };

    public static int Run(BalanceOptions options, TextWriter stdout, TextWriter stderr)
    {
        string contentDir = options.ResolveContentDirectory();
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(contentDir, problems);
        if (content == null || problems.Count > 0)
        {
            stderr.WriteLine($"bowline-balance: the game's content is invalid ({problems.Count} problem(s)):");
            foreach (ContentProblem p in problems)
                stderr.WriteLine("  " + p);
            return 1;
        }

        IReadOnlyList<int> seeds = options.SeedList;
        int levels = options.Levels ?? content.Gameplay.Levels.Length;
        string dir = options.Directory;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made is a bad argument, reported like the others.
            stderr.WriteLine(BalanceOptionsParser.Usage);
            stderr.WriteLine($"bowline-balance: DIR: cannot write the balance report to {dir}: {e.Message}");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        var progress = new BalanceProgressBar(stderr, Skills.Count * seeds.Count * levels);
        progress.Draw();
        IReadOnlyList<BalanceRun> runs;
        try
        {
            runs = PlayAll(contentDir, seeds, levels, progress.Advance);
        }
        catch (AggregateException e)
        {
            progress.End();
            foreach (Exception inner in e.Flatten().InnerExceptions)
                stderr.WriteLine($"bowline-balance: balance run failed: {inner.Message}");
            return 1;
        }

        progress.End();
        double playSeconds = wall.Elapsed.TotalSeconds;
        foreach (BalanceRun run in runs)
        {
            if (run.ErrorsLogged > 0)
                stderr.WriteLine($"bowline-balance: {run.Skill} seed {run.Seed} logged {run.ErrorsLogged} error(s), the first: {run.FirstError}");
        }

        BalanceSummary summary = BalanceSummary.FromRuns(runs, Skills, seeds.Count, levels);
        try
        {
            BalanceJsonWriter.Write(summary, Path.Combine(dir, BalanceJsonWriter.FileName));
            BalancePlotWriter.WriteAll(summary, dir);
            string note = string.Format(CultureInfo.InvariantCulture,
                "Taken with {0} runs of {1} levels on {2} worker threads: {3:0.0} s of play, {4:0.0} s in all.",
                runs.Count, levels, Math.Min(Environment.ProcessorCount, runs.Count), playSeconds, wall.Elapsed.TotalSeconds);
            BalanceMarkdownWriter.Write(summary, Path.Combine(dir, BalanceMarkdownWriter.FileName), runNote: note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bowline-balance: cannot write the balance report to {dir}: {e.Message}");
            return 1;
        }

        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "balance report in {0}: {1} runs of {2} levels in {3:0.0} s", dir, runs.Count, levels, wall.Elapsed.TotalSeconds));
        return 0;
    }

    /// <summary>Plays every skill and seed, in parallel; the runs come back in skill, then seed order.</summary>
    public static IReadOnlyList<BalanceRun> PlayAll(string contentDirectory, IReadOnlyList<int> seeds, int levels, Action? onLevel = null)
    {
        var runs = new List<BalanceRun>();
        foreach (string skill in Skills)
        {
            foreach (int seed in seeds)
                runs.Add(new BalanceRun(skill, seed, levels));
        }

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEach(runs, parallel, run => run.Play(contentDirectory, onLevel));
        return runs;
    }
}
