/*
 * Runs the whole balance report and returns a process exit code: 0 for success, 1 for invalid
 * content, a failed run, an unwritable report or a failed check, and 2 for a report folder that
 * cannot be made. Run loads the content, lets PlayAll play each skill and seed in parallel, folds
 * the runs into a summary, stamps it with CommitOf and ContentHash, and writes JSON, plots and
 * markdown. With a check path given, Check then compares the JSON just written with the shipped
 * one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
        // Any reported problem stops the report, even when content was loaded.
        if (content == null || problems.Count > 0)
        {
            stderr.WriteLine($"bowline-balance: the game's content is invalid ({problems.Count} problem(s)):");
            foreach (ContentProblem p in problems)
                stderr.WriteLine("  " + p);
            return 1;
        }

        IReadOnlyList<int> seeds = options.SeedList;
        // Without a level count in the options, each run plays as many levels as the content
        // lists.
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
        // The total matches what PlayAll reports: 2 skills, 20 seeds and 10 levels make 400 steps.
        var progress = new BalanceProgressBar(stderr, Skills.Count * seeds.Count * levels);
        // Drawn before any worker starts, so an empty bar is visible while the first levels are
        // still being played.
        progress.Draw();
        IReadOnlyList<BalanceRun> runs;
        try
        {
            runs = PlayAll(contentDir, seeds, levels, progress.Advance);
        }
        catch (AggregateException e)
        {
            // Ends the bar's line first, so the messages start on a line of their own.
            // Parallel.ForEach wraps failures in an AggregateException, and each inner one is
            // reported.
            progress.End();
            foreach (Exception inner in e.Flatten().InnerExceptions)
                stderr.WriteLine($"bowline-balance: balance run failed: {inner.Message}");
            return 1;
        }

        progress.End();
        // Taken before any writing, so the note can tell play time from total time.
        double playSeconds = wall.Elapsed.TotalSeconds;
        foreach (BalanceRun run in runs)
        {
            // Logged errors are only reported; they do not stop the report or change the exit
            // code.
            if (run.ErrorsLogged > 0)
                stderr.WriteLine($"bowline-balance: {run.Skill} seed {run.Seed} logged {run.ErrorsLogged} error(s), the first: {run.FirstError}");
        }

        BalanceSummary summary = BalanceSummary.FromRuns(runs, Skills, seeds, levels);
        summary = new BalanceSummary(summary.Seeds, summary.Levels, summary.Skills) { Commit = CommitOf(contentDir), ContentHash = ContentHash(contentDir) };
        try
        {
            BalanceJsonWriter.Write(summary, Path.Combine(dir, BalanceJsonWriter.FileName));
            BalancePlotWriter.WriteAll(summary, dir);
            // Built after the JSON and plots, so the total includes them but not the markdown
            // itself. The thread figure is the upper bound PlayAll can use: 8 cores with 40 runs
            // give 8, with 4 runs 4.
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
        // The comparison reads the file written above, so a stale result still leaves the fresh
        // report in the folder.
        return options.Check == null ? 0 : Check(options.Check, Path.Combine(dir, BalanceJsonWriter.FileName), stdout, stderr);
    }

    /// <summary>--check: the fresh report must match the shipped one figure for figure.</summary>
    private static int Check(string shipped, string fresh, TextWriter stdout, TextWriter stderr)
    {
        string? difference;
        try
        {
            difference = BalanceReportCheck.CompareFiles(shipped, fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            stderr.WriteLine($"bowline-balance: --check: cannot read {shipped}: {e.Message}");
            return 1;
        }

        // Null from the comparison means no figure differs.
        if (difference != null)
        {
            stderr.WriteLine($"bowline-balance: the shipped report {shipped} is stale: first figure that moved: {difference}");
            stderr.WriteLine("bowline-balance: retake it with tools/balance-report.sh and commit it with the change");
            return 1;
        }

        stdout.WriteLine($"balance report matches {shipped}");
        return 0;
    }

    /// <summary>The commit the content folder belongs to, with "-dirty" when sources or content have changes; "unknown" outside git.</summary>
    public static string CommitOf(string contentDirectory)
    {
        string? head = Git(contentDirectory, "rev-parse", "--short=12", "HEAD");
        if (string.IsNullOrEmpty(head))
            return "unknown";
        string? top = Git(contentDirectory, "rev-parse", "--show-toplevel");
        // Runs from the repository's top folder because git resolves the paths src and content
        // against its working directory; only changes under those two count as dirty.
        string? changes = top == null ? null : Git(top, "status", "--porcelain", "--", "src", "content");
        return string.IsNullOrEmpty(changes) ? head : head + "-dirty";
    }

    /// <summary>
    /// Gives git's trimmed output, or null when git cannot be started or exits with a non-zero
    /// code, so a machine without git still gets a report.
    /// </summary>
    private static string? Git(string directory, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("git") { WorkingDirectory = directory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
                start.ArgumentList.Add(a);
            using Process? git = Process.Start(start);
            if (git == null)
                return null;
            // Output is read to its end before waiting; the other way round, git could block on a
            // full output pipe while this thread waits for it to exit.
            string output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>SHA-256 over every content file's relative path and bytes, in path order: the content a report played.</summary>
    public static string ContentHash(string contentDirectory)
    {
        string root = Path.GetFullPath(contentDirectory);
        // Relative paths, forward slashes and ordinal order make the hash independent of where the
        // folder lies, the platform's separator and the culture.
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string f in files)
        {
            // The zero character marks where the path ends, so path "a" with bytes "bc" hashes
            // differently from path "ab" with byte "c".
            sha.AppendData(Encoding.UTF8.GetBytes(f + "\0"));
            sha.AppendData(File.ReadAllBytes(Path.Combine(root, f)));
        }

        return "sha256:" + Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>Plays every skill and seed, in parallel; the runs come back in skill, then seed order.</summary>
    public static IReadOnlyList<BalanceRun> PlayAll(string contentDirectory, IReadOnlyList<int> seeds, int levels, Action? onLevel = null)
    {
        // The list is filled in report order before play starts, and each run stores its own
        // results, so the order does not depend on which finishes first.
        var runs = new List<BalanceRun>();
        foreach (string skill in Skills)
        {
            foreach (int seed in seeds)
                runs.Add(new BalanceRun(skill, seed, levels));
        }

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        // The callback is invoked from several worker threads at once and must be thread-safe, as
        // the progress bar's Advance is. When a run throws, the loop starts no further ones than
        // those already under way need, then throws.
        Parallel.ForEach(runs, parallel, run => run.Play(contentDirectory, onLevel));
        return runs;
    }
}
