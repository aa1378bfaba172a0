/*
 * Runs the whole balance report, from checking the content to writing the files. Run loads the
 * content, settles the seeds, levels and folder, lets PlayAll play the runs in parallel, and
 * condenses them into one BalanceSummary that the three writers share. The folder is made before
 * play starts, so a bad path fails at once and not after the long part. Progress and errors go to
 * stderr, and stdout gets only the closing line.
 */
using System.Diagnostics;
using System.Globalization;
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;

namespace Bowline.Desktop.Balance;

/// <summary>
/// --balance-report: every skill plays every seed, runs spread over the machine's cores (a
/// world per run, each on the thread that plays it), then balance.json, balance.md and the plots.
/// </summary>
public static class BalanceReportCommand
{
    public const int DefaultSeeds = 5;

    /// <summary>Skills in report order.</summary>
    public static IReadOnlyList<string> Skills { get; } = new[] { AutopilotSkill.ExpertName, AutopilotSkill.CasualName };

    /// <summary>
    /// Returns 0 on success, 2 when the folder cannot be made, and 1 for invalid content, a failed
    /// run or a failed write. Errors that a run merely logged are printed but do not change the
    /// result.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string contentDir = GameSession.ResolveContentDirectory(options);
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(contentDir, problems);
        // Content that loaded but reported problems is refused too.
        if (content == null || problems.Count > 0)
        {
            stderr.WriteLine($"bowline: the game's content is invalid ({problems.Count} problem(s)):");
            foreach (ContentProblem p in problems)
                stderr.WriteLine("  " + p);
            return 1;
        }

        int seeds = options.Seeds ?? DefaultSeeds;
        int levels = options.Levels ?? content.Gameplay.Levels.Length;
        string dir = options.BalanceReport!;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made is a bad value of the flag, reported like the others.
            var bad = new FlagValueException("--balance-report", $"cannot write the balance report to {dir}: {e.Message}");
            stderr.WriteLine(LaunchOptionsParser.Usage);
            stderr.WriteLine($"bowline: {bad.Message}");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        // The total is counted in levels, not runs: 2 skills, 5 seeds and 10 levels make 100
        // steps.
        var progress = new BalanceProgressBar(stderr, Skills.Count * seeds * levels);
        progress.Draw();
        IReadOnlyList<BalanceRun> runs;
        try
        {
            runs = PlayAll(contentDir, seeds, levels, progress.Advance);
        }
        catch (AggregateException e)
        {
            // Ends the bar's line first, so the error messages start on a fresh one.
            progress.End();
            foreach (Exception inner in e.Flatten().InnerExceptions)
                stderr.WriteLine($"bowline: balance run failed: {inner.Message}");
            return 1;
        }

        progress.End();
        // Taken before the files are written, so the note can give play time apart from the total.
        double playSeconds = wall.Elapsed.TotalSeconds;
        foreach (BalanceRun run in runs)
        {
            if (run.ErrorsLogged > 0)
                stderr.WriteLine($"bowline: {run.Skill} seed {run.Seed} logged {run.ErrorsLogged} error(s), the first: {run.FirstError}");
        }

        BalanceSummary summary = BalanceSummary.FromRuns(runs, Skills, seeds, levels);
        try
        {
            BalanceJsonWriter.Write(summary, Path.Combine(dir, BalanceJsonWriter.FileName));
            BalancePlotWriter.WriteAll(summary, dir);
            string note = string.Format(CultureInfo.InvariantCulture,
                "Taken with {0} runs of {1} levels on {2} worker threads: {3:0.0} s of play, {4:0.0} s in all.",
                runs.Count, levels, Math.Min(Environment.ProcessorCount, runs.Count), playSeconds, wall.Elapsed.TotalSeconds);
            // Written last, because its note includes the time spent on the JSON file and the
            // plots.
            BalanceMarkdownWriter.Write(summary, Path.Combine(dir, BalanceMarkdownWriter.FileName), runNote: note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bowline: cannot write the balance report to {dir}: {e.Message}");
            return 1;
        }

        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "balance report in {0}: {1} runs of {2} levels in {3:0.0} s", dir, runs.Count, levels, wall.Elapsed.TotalSeconds));
        return 0;
    }

    /// <summary>Plays every skill and seed, in parallel; the runs come back in skill, then seed order.</summary>
    public static IReadOnlyList<BalanceRun> PlayAll(string contentDirectory, int seeds, int levels, Action? onLevel = null)
    {
        // The list is filled before play starts and the runs are played in place, so the order
        // does not depend on which finishes first.
        var runs = new List<BalanceRun>();
        foreach (string skill in Skills)
        {
            for (int seed = 1; seed <= seeds; seed++)
                runs.Add(new BalanceRun(skill, seed, levels));
        }

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        // Blocks until the runs are done. Exceptions from them arrive together as one
        // AggregateException, which Run unpacks. The onLevel callback is handed to runs on several
        // threads, so it must be thread-safe, as the progress bar's Advance is.
        Parallel.ForEach(runs, parallel, run => run.Play(contentDirectory, onLevel));
        return runs;
    }
}
