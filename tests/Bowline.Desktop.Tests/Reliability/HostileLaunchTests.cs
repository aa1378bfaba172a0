/*
 * Feeds the game bad flags, unusable files, a full disk and a competing instance, and checks the
 * message and the exit code. The flag tests call LaunchOptionsParser in-process, while the others
 * start the real executable through Run, or through Start when it must keep running in the
 * background. Across these runs exit code 2 goes with a flag whose value cannot be used, and 1
 * with a start refused for another reason. Tests that need files work in fresh folders from
 * NewDirectory or on a copy of the content, so the build output stays unchanged.
 */
using System.Diagnostics;
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Tests.Hosting;
using Bowline.Engine.Tests.Reliability;

namespace Bowline.Desktop.Tests.Reliability;

/// <summary>
/// The executable against hostile flags, files and a second instance: a clear message naming what
/// was wrong, the right exit code, in bounded time.
/// </summary>
public sealed class HostileLaunchTests
{
    /// <summary>
    /// Limits each launched run, and also the wait for the first instance, so a hang ends as a
    /// failure.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Arguments are joined with '|', so "--data-dir|--autoplay" is two of them, and the second
    /// must not be swallowed as the folder. 1e309 is beyond the range of a float or a double.
    /// --autoplay=false counts as no autoplay for the --levels rule. The escape character in the
    /// last case must come back as visible text, or it would act on the terminal.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|--autoplay", "--data-dir needs a folder")]
    [InlineData("--data-dir=--autoplay", "--data-dir needs a folder")]
    [InlineData("--remote-config|--headless", "--remote-config needs")]
    [InlineData("--commit-trace|--stats", "--commit-trace needs")]
    [InlineData("--shot-when|Menu:NaN", "--shot-when needs")]
    [InlineData("--shot-when|Menu:1e309", "--shot-when needs")]
    [InlineData("--shot-when|Menu:abc", "--shot-when needs")]
    [InlineData("--shot-when|Menu:-1", "--shot-when needs")]
    [InlineData("--shot-when|Menu:1:2", "--shot-when needs")]
    [InlineData("--shot-when|Paused", "--shot-when needs")]
    [InlineData("--autoplay=maybe", "--autoplay is on by itself or takes true or false, not 'maybe'")]
    [InlineData("--headless=", "--headless is on by itself or takes true or false")]
    [InlineData("--version=2", "--version is on by itself")]
    [InlineData("--headless|--levels|3", "--levels in a headless run needs --autoplay")]
    [InlineData("--headless|--autoplay=false|--levels|3", "--levels in a headless run needs --autoplay")]
    [InlineData("--bad\u001b[2J", "unknown flag '--bad\\u001B[2J'")]
    public void AFlagWithAnUnusableValueIsRefused(string joined, string message)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(joined.Split('|'), out string? error);
        Assert.Null(options);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A condition without a number gets a delay of 1, and an explicit 0 is kept as 0 rather than
    /// treated as absent.
    /// </summary>
    [Theory]
    [InlineData("--shot-when|Menu", 1f)]
    [InlineData("--shot-when|Menu:0", 0f)]
    [InlineData("--shot-when|FinishSuccess:2.5", 2.5f)]
    [InlineData("--shot-when|Loading:1.5", 1.5f)]
    [InlineData("--shot-when|GatePassed:0.4", 0.4f)]
    [InlineData("--shot-when|Banner:0.3", 0.3f)]
    [InlineData("--shot-when|Stopped", 1f)]
    [InlineData("--shot-when|Finish:0.6", 0.6f)]
    public void AGoodShotConditionIsTaken(string joined, float delay)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(joined.Split('|'), out _);
        Assert.NotNull(options);
        // The options hold the condition as text, so it is parsed again here to see the delay
        // itself.
        Assert.True(Bowline.Desktop.Session.ShowcaseDriver.TryParseCondition(options!.ShotWhen!, out _, out float parsed));
        Assert.Equal(delay, parsed);
    }

    /// <summary>
    /// Words, digits and upper case are accepted alike. The last case shows that --levels without
    /// --autoplay is refused only in a headless run.
    /// </summary>
    [Theory]
    [InlineData("--autoplay=false|--headless=true|--frames|5", false, true, false)]
    [InlineData("--autoplay=1|--headless=yes|--stats=ON|--levels|2", true, true, true)]
    [InlineData("--autoplay=no|--stats=off|--frames|5", false, false, false)]
    [InlineData("--levels|3", false, false, false)]
    public void AnOnOffFlagTakesItsValue(string joined, bool autoplay, bool headless, bool stats)
    {
        LaunchOptions? options = LaunchOptionsParser.Parse(joined.Split('|'), out string? error);
        Assert.True(options != null, error);
        Assert.Equal(autoplay, options!.Autoplay);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(stats, options.Stats);
        // An explicit "no" must parse and leave the option off, not switch it on because the flag
        // is present.
        Assert.False(LaunchOptionsParser.Parse(["--validate-content=no"], out _)!.ValidateContent);
    }

    [SkippableFact]
    public void AnUnusableDefaultDataFolderIsItsOwnErrorNotABadFlag()
    {
        Skip.If(OperatingSystem.IsWindows(), "XDG_DATA_HOME is the Unix default");
        // The default data folder would have to be created beneath a regular file, which the file
        // system refuses.
        string blocker = Path.Combine(NewDirectory(), "a-file");
        File.WriteAllText(blocker, "");
        (int code, _, string stderr) = HostProcess.Run(null, Array.Empty<string>(), ["--headless", "--frames", "5"], Timeout,
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = blocker });
        // The user typed no wrong flag, so the code is 1 and no usage text is shown.
        Assert.Equal(1, code);
        Assert.Contains($"cannot use the default data folder {blocker}/bowline", stderr);
        Assert.Contains("choose another with --data-dir DIR", stderr);
        Assert.DoesNotContain("usage:", stderr);
    }

    [Fact]
    public void AFlagTakenAsAValueExitsTwoAndCreatesNothing()
    {
        (int code, _, string stderr) = Run("--data-dir", "--autoplay", "--headless", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a folder", stderr);
        // Had the second flag been taken as a folder name, a directory called "--autoplay" could
        // have appeared here.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "--autoplay")));
    }

    [Fact]
    public void AnUnwritableCommitTraceIsReportedUnderItsOwnFlag()
    {
        // The data folder itself is usable; only the trace's parent folders are missing, so the
        // error must blame the trace flag and not the data directory.
        string data = NewDirectory();
        (int code, _, string stderr) = Run("--headless", "--frames", "5", "--data-dir", data, "--commit-trace", Path.Combine(data, "missing", "folder", "x.trace"));
        Assert.Equal(2, code);
        Assert.Contains("bowline: --commit-trace", stderr);
        Assert.DoesNotContain("data directory", stderr);
    }

    [Fact]
    public void ASecondInstanceOnTheSameDataDirectoryRefusesToStart()
    {
        // The first instance gets no frame limit, so it holds the folder until it is killed below.
        string data = NewDirectory();
        using Process first = Start("--headless", "--autoplay", "--data-dir", data);
        try
        {
            // The settings database appearing is the sign that the first instance has opened the
            // folder. The loop also ends if that process exits, which the next assertion reports.
            var watch = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "settings.db")) && watch.Elapsed < Timeout && !first.HasExited)
                Thread.Sleep(50);
            Assert.False(first.HasExited, "the first instance ended");

            (int code, _, string stderr) = Run("--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(1, code);
            Assert.Contains("already running", stderr);
            Assert.Contains(data, stderr);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, and the restart below would otherwise
            // race with it for the lock.
            first.WaitForExit();
        }

        // The lock goes with the process, even a killed one.
        (int again, _, string err) = Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(again == 0, err);
    }

    [Fact]
    public void ASymlinkedLockIsRefusedByNameAndItsTargetIsUntouched()
    {
        string data = NewDirectory();
        // The link's target lies outside the data folder, where opening the lock through the link
        // could overwrite a file that is not the game's.
        string target = Path.Combine(NewDirectory(), "notes.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(data, "bowline.lock"), target);

        (int code, _, string stderr) = Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Contains("is a symbolic link", stderr);
        // The refusal must give the real cause, since blaming another instance would send the user
        // looking for a process that does not exist.
        Assert.DoesNotContain("already running", stderr);
        Assert.Equal("keep me", File.ReadAllText(target));
    }

    [SkippableTheory]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("device", "is a device")]
    [InlineData("huge", "over the cap")]
    public void ALevelFileThatIsNotAPlainFileIsRefusedByNameByTheValidatorAndTheGame(string kind, string reason)
    {
        // The oversized file needs no Unix file kind, so that case runs on Windows too.
        Skip.If(OperatingSystem.IsWindows() && kind != "huge", "FIFOs and device nodes are Unix file kinds");
        string content = CopyContent();
        string level = Path.Combine(content, "levels", "level-003.json");
        // Neither mkfifo nor CreateSymbolicLink replaces an existing path, so the shipped level
        // has to go first.
        File.Delete(level);
        switch (kind)
        {
            case "fifo":
                using (Process mk = Process.Start("mkfifo", level))
                    mk.WaitForExit();
                break;
            case "device":
                // Reading /dev/zero never reaches an end, so a reader that waits for one would not
                // finish.
                File.CreateSymbolicLink(level, "/dev/zero");
                break;
            default:
                using (var f = new FileStream(level, FileMode.Create))
                    f.SetLength(3L << 20);
                break;
        }

        (int validate, string stdout, _) = Run("--validate-content", "--content", content);
        Assert.Equal(1, validate);
        // The validator lists its findings on stdout, while the game below reports the same path
        // and reason on stderr.
        Assert.Contains("levels/level-003.json: $: ", stdout);
        Assert.Contains(reason, stdout);

        string data = NewDirectory();
        (int play, _, string stderr) = Run("--headless", "--frames", "5", "--content", content, "--data-dir", data);
        Assert.Equal(1, play);
        Assert.Contains("levels/level-003.json: $: ", stderr);
        Assert.Contains(reason, stderr);
    }

    [SkippableFact]
    public void ARemoteConfigurationFifoIsOneWarningAndTheShippedValues()
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs are a Unix file kind");
        string dir = NewDirectory();
        string fifo = Path.Combine(dir, "remote.json");
        // Nothing ever writes to this FIFO, so a plain open for reading would block until the
        // timeout.
        using (Process mk = Process.Start("mkfifo", fifo))
            mk.WaitForExit();
        (int code, string stdout, string stderr) = Run("--print-config", "--remote-config", fifo);
        // A bad remote file is not fatal here: the warning goes to stderr and the configuration is
        // still printed.
        Assert.Equal(0, code);
        Assert.Contains("is a FIFO", stderr);
        Assert.Contains("\"BowMaxLevel\"", stdout);
    }

    [Theory]
    [InlineData("latin1-value", "not UTF-8 text")]
    [InlineData("surrogate-value", "lone surrogate")]
    [InlineData("surrogate-key", "lone surrogate")]
    public void UndecodableRemoteTextOverHttpStillLoadsAndPrints(string kind, string reason)
    {
        // The byte 0xE9 is a Latin-1 letter, but in UTF-8 it starts a three-byte sequence, and the
        // quote after it breaks that. The other two bodies are plain ASCII whose JSON escapes name
        // half of a surrogate pair, once in a value and once in a key. Each body also has a
        // well-formed BowMaxLevel.
        byte[] body = kind switch
        {
            "latin1-value" => [.. "{\"BowMaxLevel\": 3, \"LevelSkipCountAtRepeat\": \"caf"u8, 0xE9, .. "\"}"u8],
            "surrogate-value" => "{\"BowMaxLevel\": 3, \"LevelSkipCountAtRepeat\": \"\\ud800\"}"u8.ToArray(),
            _ => "{\"BowMaxLevel\": 3, \"\\udfff\": 1}"u8.ToArray(),
        };
        // One server answers both runs below, so printing the configuration and playing meet the
        // same bytes.
        using var server = new HostileHttpServer("body", body);

        (int print, string printed, string printErr) = Run("--print-config", "--remote-config", server.Url + kind);
        Assert.True(print == 0, printErr);
        Assert.Contains("\"BowMaxLevel\"", printed);
        Assert.Contains(reason, printErr);

        // Loading finishes on the shipped values: the menu is reached and a level is played.
        (int play, string stdout, string stderr) = Run("--headless", "--autoplay", "--levels", "1", "--data-dir", NewDirectory(), "--remote-config", server.Url + kind);
        Assert.True(play == 0, stderr);
        Assert.Contains("\"levelsCompleted\":1,", stdout);
        Assert.Contains(reason, stderr);
    }

    [SkippableFact]
    public void AGoodSaveOnAFullDiskIsPlayedAndKept()
    {
        using TmpfsMount? disk = TmpfsMount.TryCreate(256 * 1024, out string why);
        if (disk == null)
        {
            // Where the small disk is required, failing to mount it is a failure; elsewhere the
            // test is skipped with the reason.
            Assert.False(TmpfsMount.IsRequired, why);
            Skip.If(true, why);
        }

        // The store is disposed before the disk is filled, so the save is complete while there is
        // still room for it.
        using (var seed = new Bowline.Engine.Services.SqliteSettingsStore(disk!.Path))
        {
            seed.SetInt("LinearLevelIndex", 3);
            seed.SetFloat("MainWallet", 67f);
        }

        string filler = disk.Fill();
        // The second start shows that the first left the save readable. Both must load level index
        // 3 and balance 67, warn that progress is not saved, and set no file aside as corrupt.
        for (int start = 0; start < 2; start++)
        {
            (int code, string stdout, string stderr) = Run("--headless", "--autoplay", "--frames", "60", "--data-dir", disk.Path);
            Assert.True(code == 0, stderr);
            Assert.Contains("\"linearLevelIndex\":3,", stdout);
            Assert.Contains("\"balance\":67", stdout);
            Assert.Contains("Progress is not being saved", stderr);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
        }

        // With room again, the store must open as persistent and still hold the seeded values.
        File.Delete(filler);
        using var after = new Bowline.Engine.Services.SqliteSettingsStore(disk.Path);
        Assert.True(after.IsPersistent);
        Assert.Equal(3, after.GetInt("LinearLevelIndex"));
        Assert.Equal(67f, after.GetFloat("MainWallet"));
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args) =>
        HostProcess.Run(null, Array.Empty<string>(), args, Timeout);

    /// <summary>
    /// Unlike Run, this returns while the game is still running, and the caller has to kill it.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(HostProcess.ExecutablePath);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        Process p = Process.Start(psi)!;
        // The output is read and dropped, because a child whose redirected pipe fills up would
        // block on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string NewDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bowline-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Gives a test its own content tree to damage. Parent folders are made per file, as File.Copy
    /// does not create them, and creating one that exists does nothing.
    /// </summary>
    private static string CopyContent()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string target = NewDirectory();
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }
}
