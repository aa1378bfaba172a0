namespace Bowline.Game.Tests.Replays;

/// <summary>
/// A replay reproduces a run only if no game rule reads anything but the frame driver's input and
/// the seeded random streams: no clock, no unseeded randomness, no waiting on real time.
/// </summary>
public sealed class NoOutsideSourcesTests
{
    private static readonly string[] Banned =
    {
        "DateTime.Now", "DateTime.UtcNow", "DateTimeOffset.Now", "DateTimeOffset.UtcNow", "Stopwatch",
        "Environment.TickCount", "new Random()", "Random.Shared", "Guid.NewGuid", "Thread.Sleep", "Task.Delay",
        "Environment.GetEnvironmentVariable", "Process.GetCurrentProcess",
    };

    // Services talk to the machine (files, the network, time stamps on log lines and analytics
    // events); the frame recorder measures the step for --stats. None of them feeds a rule.
    private static readonly string[] AllowedFolders =
    {
        "src/Bowline.Engine/Services/", "src/Bowline.Engine/Logging/",
    };

    private static readonly string[] AllowedFiles =
    {
        "src/Bowline.Game/Composition/FrameRecorder.cs",
    };

    [Fact]
    public void NoGameRuleReadsTheClockOrAnUnseededSource()
    {
        string root = RepositoryRoot();
        var found = new List<string>();
        foreach (string project in new[] { "src/Bowline.Engine", "src/Bowline.Game" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                    continue;
                if (AllowedFiles.Contains(relative) || AllowedFolders.Any(f => relative.StartsWith(f, StringComparison.Ordinal)))
                    continue;
                string[] lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    string code = lines[i].TrimStart();
                    if (code.StartsWith("//", StringComparison.Ordinal))
                        continue;
                    foreach (string banned in Banned)
                    {
                        if (code.Contains(banned, StringComparison.Ordinal))
                            found.Add($"{relative}:{i + 1}: {banned}");
                    }
                }
            }
        }

        Assert.True(found.Count == 0, "read outside the frame's input and the seeded streams:\n" + string.Join("\n", found));
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bowline.sln")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("the repository (Bowline.sln) is not above " + AppContext.BaseDirectory);
    }
}
