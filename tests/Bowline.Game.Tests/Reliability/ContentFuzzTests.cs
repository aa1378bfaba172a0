using System.Text.Json.Nodes;
using Bowline.Engine.Logging;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Tests.Content;
using Xunit.Abstractions;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// Every shipped content file, broken in each listed way at seeded places, in a copy of the
/// content folder: the game either refuses it with problems that name the file, a JSON path and a
/// reason, or accepts it and then plays its first seconds without a crash. Nothing may throw
/// past the loader or take longer than the time limit.
/// </summary>
public sealed class ContentFuzzTests
{
    private const int PlayFrames = 240;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Seeds per file and kind; BOWLINE_FUZZ_SEEDS raises it for a long run.</summary>
    internal static int SeedsPerCase =>
        int.TryParse(Environment.GetEnvironmentVariable("BOWLINE_FUZZ_SEEDS"), out int n) && n > 0 ? n : 2;

    private readonly ITestOutputHelper _output;

    public ContentFuzzTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void BrokenFileIsRefusedByNameOrPlaysOn()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var cases = new List<(string File, MutationKind Kind)>();
        foreach (string file in LoadedFiles())
        {
            foreach (MutationKind kind in Enum.GetValues<MutationKind>())
                cases.Add((file, kind));
        }

        int kinds = Enum.GetValues<MutationKind>().Length;
        int[] applied = new int[kinds], refused = new int[kinds];
        var skipped = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var times = new System.Collections.Concurrent.ConcurrentQueue<(double Ms, string Label)>();

        // Every file and kind side by side, each in its own copy of the content folder.
        Parallel.ForEach(cases, c =>
        {
            string dir = ContentPaths.CopyToTemp();
            try
            {
                ShortenLevelList(dir, c.File);
                string path = Path.Combine(dir, c.File);
                string original = File.ReadAllText(path);
                int appliedHere = 0;
                for (int seed = 1; seed <= SeedsPerCase; seed++)
                {
                    (string Text, string What)? mutation = JsonMutator.Mutate(original, c.Kind, seed * 7919 + c.File.Length);
                    if (mutation == null || mutation.Value.Text == original)
                        continue;
                    appliedHere++;
                    File.WriteAllText(path, mutation.Value.Text);
                    string label = $"{c.File} {c.Kind} seed {seed}: {mutation.Value.What}";
                    try
                    {
                        bool wasRefused = false;
                        var watch = System.Diagnostics.Stopwatch.StartNew();
                        RunBounded(label, () => wasRefused = LoadAndPlay(dir, c.File, label));
                        times.Enqueue((watch.Elapsed.TotalMilliseconds, label + (wasRefused ? " refused" : " played")));
                        if (wasRefused)
                            Interlocked.Increment(ref refused[(int)c.Kind]);
                    }
                    catch (Exception e)
                    {
                        failures.Enqueue(e is Xunit.Sdk.XunitException ? e.Message : $"{label}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    }

                    File.WriteAllText(path, original);
                }

                Interlocked.Add(ref applied[(int)c.Kind], appliedHere);
                // Only the kinds that need a number may find no place in a file without numbers.
                if (appliedHere == 0 && c.Kind is not (MutationKind.HugeNumber or MutationKind.NonFiniteText))
                    skipped.Enqueue($"{c.Kind} in {c.File}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });

        foreach (MutationKind kind in Enum.GetValues<MutationKind>())
            _output.WriteLine($"{kind}: {applied[(int)kind]} broken files, {refused[(int)kind]} refused, {applied[(int)kind] - refused[(int)kind]} accepted and played");
        foreach (var t in times.OrderByDescending(t => t.Ms).Take(3))
            _output.WriteLine($"slowest: {t.Ms:F0} ms {t.Label}");
        _output.WriteLine($"median: {times.Select(t => t.Ms).Order().ElementAt(times.Count / 2):F0} ms");
        Assert.True(failures.IsEmpty, $"{failures.Count} broken file(s) mishandled:\n" + string.Join("\n", failures));
        Assert.True(skipped.IsEmpty, "no mutation applied: " + string.Join(", ", skipped));
    }

    /// <summary>
    /// Keeps the first listed level and the one being broken: loading every level for every broken
    /// file costs most of the run, and the other levels have nothing to do with the case.
    /// The list itself, when it is the file being broken, stays whole.
    /// </summary>
    private static void ShortenLevelList(string dir, string brokenFile)
    {
        string listFile = GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName;
        if (brokenFile == listFile)
            return;
        string listPath = Path.Combine(dir, listFile);
        JsonObject list = JsonNode.Parse(File.ReadAllText(listPath))!.AsObject();
        JsonArray levels = list["levels"]!.AsArray();
        for (int i = levels.Count - 1; i >= 1; i--)
        {
            if (GameplayContent.LevelsDirectoryName + "/" + (string?)levels[i]!["file"] != brokenFile)
                levels.RemoveAt(i);
        }

        File.WriteAllText(listPath, list.ToJsonString());
    }

    /// <summary>The content files the game loads (a sample listed nowhere is not read).</summary>
    private static IEnumerable<string> LoadedFiles()
    {
        string root = ContentPaths.ContentDirectory;
        foreach (string f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (!Path.GetFileName(rel).StartsWith("sample-", StringComparison.Ordinal))
                yield return rel;
        }
    }

    /// <summary>True when the content was refused, false when it was accepted and played.</summary>
    private static bool LoadAndPlay(string dir, string file, string label)
    {
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(dir, problems);
        if (problems.Count > 0)
        {
            foreach (ContentProblem p in problems)
            {
                Assert.False(string.IsNullOrWhiteSpace(p.File), $"{label}: a problem without a file: {p}");
                Assert.StartsWith("$", p.Path);
                Assert.False(string.IsNullOrWhiteSpace(p.Reason), $"{label}: a problem without a reason: {p}");
            }

            // Some loaders name the file by its full path; either way the file must be named.
            Assert.True(problems.Exists(p => p.File == file || p.File.EndsWith("/" + file, StringComparison.Ordinal)), $"{label}: no problem names {file}: {string.Join(" | ", problems)}");
            Assert.Throws<ContentException>(() => GameComposition.Load(dir));
            return true;
        }

        Assert.NotNull(content);
        Play(content!, label);
        return false;
    }

    /// <summary>Accepted content must also play: the first seconds of the first level, callbacks rethrowing.</summary>
    private static void Play(ShippedContent content, string label)
    {
        using var game = GameHarness.Compose(content, seed: 1, autopilot: new Autopilot());
        Logger logger = game.Logger;
        game.Step(PlayFrames);

        Assert.True(logger.ErrorCount == 0, $"{label}: accepted, then logged errors: {string.Join(" | ", logger.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Take(3))}");
    }

    internal static void RunBounded(string label, Action action)
    {
        Task task = Task.Run(action);
        try
        {
            if (!task.Wait(Limit))
                Assert.Fail($"{label}: still running after {Limit.TotalSeconds} s (a hang)");
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
