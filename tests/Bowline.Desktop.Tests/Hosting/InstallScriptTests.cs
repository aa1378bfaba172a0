/*
 * Stages a copy of the Linux archive in a temporary folder, runs its install.sh against a
 * temporary home, and checks what appears there and that --uninstall takes it away again. The
 * paths in the desktop entry are decoded by UnescapeString and ExecArgument and compared with the
 * real folder, so a wrong escape shows up as a different path. Where desktop-file-validate is
 * installed, it checks the entry as well. Both folders lie under one root, which is deleted at the
 * end.
 */
using System.Diagnostics;
using System.Text;

namespace Bowline.Desktop.Tests.Hosting;

/// <summary>The Linux archive's install.sh, run on a folder whose name has every character a desktop entry must escape.</summary>
public sealed class InstallScriptTests
{
    /// <summary>
    /// The base name of the entry, the metainfo file and the icons. It has to match the file names
    /// in tools/packaging, which Stage copies by it.
    /// </summary>
    private const string Id = "io.bowline.Bowline";

    [SkippableFact]
    public void InstallsAnEntryThatStartsTheGameFromAnyFolderAndUninstallRemovesEverything()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the install script is the Linux archive's");
        string root = Path.Combine(Path.GetTempPath(), "bowline-install-" + Guid.NewGuid().ToString("N"));
        string game = Path.Combine(root, "my games", "50% off $HOME `x` \"q\" back\\slash");
        string home = Path.Combine(root, "home");
        try
        {
            Stage(game);
            Directory.CreateDirectory(home);
            // The default data folder under HOME. It holds only because Sh clears XDG_DATA_HOME
            // for the script.
            string data = Path.Combine(home, ".local", "share");

            (int code, string output) = Sh(Path.Combine(game, "install.sh"), home);
            Assert.True(code == 0, output);

            string entry = Path.Combine(data, "applications", Id + ".desktop");
            string[] lines = File.ReadAllLines(entry);
            // Exec is a command line with quoting and % codes on top of the string escapes, so it
            // needs ExecArgument; TryExec and Path are plain strings and need only UnescapeString.
            Assert.Equal(Path.Combine(game, "bowline"), ExecArgument(Value(lines, "Exec")));
            Assert.Equal(Path.Combine(game, "bowline"), UnescapeString(Value(lines, "TryExec")));
            Assert.Equal(game, UnescapeString(Value(lines, "Path")));
            Assert.Equal("true", Value(lines, "SingleMainWindow"));
            foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png")), $"no {size} px icon");
            Assert.True(File.Exists(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));
            AssertValidEntry(entry);

            (code, output) = Sh(Path.Combine(game, "install.sh"), home, "--uninstall");
            Assert.True(code == 0, output);
            // Only files are counted, so empty folders may remain after the uninstall.
            string[] left = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
            Assert.True(left.Length == 0, "left behind: " + string.Join(", ", left));
        }
        finally
        {
            // Stage can throw before it creates anything, and deleting a missing folder would then
            // hide the first error.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>What the archive's Linux folder holds that install.sh reads, with a stand-in executable.</summary>
    private static void Stage(string game)
    {
        // Taken from the source tree rather than the build output, so the test runs the script and
        // entry as they are in the repository.
        string packaging = Path.Combine(RepositoryRoot(), "tools", "packaging");
        Directory.CreateDirectory(game);
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(game, "install.sh"));
        File.Copy(Path.Combine(packaging, Id + ".desktop"), Path.Combine(game, Id + ".desktop"));
        File.Copy(Path.Combine(packaging, Id + ".metainfo.xml"), Path.Combine(game, Id + ".metainfo.xml"));
        File.WriteAllText(Path.Combine(game, "bowline"), "#!/bin/sh\n");
        // A newly written file has no execute bit, so it is set here. SetUnixFileMode is not
        // supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(game, "bowline"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            string dir = Path.Combine(game, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, Id + ".png"), Bowline.Desktop.Hosting.IconFiles.Png(Bowline.Game.Presentation.GameIcon.Paint(size)));
        }
    }

    private static void AssertValidEntry(string entry)
    {
        string? validator = HostProcess.FindOnPath("desktop-file-validate");
        // The validator is optional: without it the test rests on the value checks already made.
        if (validator == null)
            return;
        var psi = new ProcessStartInfo(validator) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(entry);
        using Process p = Process.Start(psi)!;
        string report = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Validators older than the 1.5 format (Debian 12 ships 0.26) do not know SingleMainWindow yet.
        var problems = report.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("key \"SingleMainWindow\"", StringComparison.Ordinal))
            .ToList();
        // Every line left after the filter fails the test, warnings included; the validator's exit
        // code is not consulted.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Runs the script through sh. ArgumentList hands over each argument whole, so the spaces,
    /// quotes and $ in the folder name reach the script without being split or expanded.
    /// </summary>
    private static (int, string) Sh(string script, string home, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // By the XDG convention this variable takes precedence over HOME/.local/share, so an
        // inherited value could send the files into the real user's folder.
        psi.Environment.Remove("XDG_DATA_HOME");
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// The key must start the line and be followed by "=", so "Exec" does not pick up "TryExec=".
    /// If a key is repeated, the last line counts.
    /// </summary>
    private static string Value(string[] lines, string key)
    {
        string? line = lines.LastOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        Assert.True(line != null, $"no {key}= line");
        return line![(key.Length + 1)..];
    }

    /// <summary>A desktop-entry string value read back: \s \n \t \r \\ are its escapes.</summary>
    private static string UnescapeString(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                // Takes both characters of the pair, so the second backslash of \\ cannot begin
                // another escape: \\s reads as \s, not as a backslash and a space. An unlisted
                // character stands for itself, which also covers \\.
                char c = value[++i];
                sb.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
            }
            else
            {
                sb.Append(value[i]);
            }
        }

        return sb.ToString();
    }

    /// <summary>The single quoted argument of an Exec value, as a launcher reads it: string escapes, then the quoting, then %%.</summary>
    private static string ExecArgument(string value)
    {
        // The order matters, because the escapes are nested. One backslash in the folder name is
        // four in the file: the string escapes make them two, and the quoting makes them one.
        string s = UnescapeString(value);
        Assert.True(s.Length >= 2 && s[0] == '"' && s[^1] == '"', $"Exec is not one quoted argument: {s}");
        var sb = new StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '\\')
            {
                char next = s[++i];
                Assert.True(next is '"' or '`' or '$' or '\\', $"a stray escape before '{next}' in {s}");
                sb.Append(next);
            }
            else if (c == '%')
            {
                // A percent sign starts a field code in Exec, so a literal one must be doubled:
                // "50%% off" reads back as "50% off", and a single % fails here.
                Assert.Equal('%', s[++i]);
                sb.Append('%');
            }
            else
            {
                // These characters keep a special meaning inside the quotes, so one without a
                // backslash is an error in the entry.
                Assert.True(c is not ('"' or '`' or '$'), $"'{c}' is not escaped in {s}");
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Climbs from the test output folder until it finds the solution file. Parent is null above
    /// the file system's root, which ends the loop and leads to the exception, so the tests must
    /// run from inside the checkout.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bowline.sln")))
                return d.FullName;
        }

        throw new DirectoryNotFoundException("Bowline.sln is not above the test folder.");
    }
}
