using System.Diagnostics;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Editing;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Editing;

/// <summary>
/// A real process killed with SIGKILL inside the editor's save: the test host (Bowline.SaveKillHost)
/// edits a large level, autosaves, and stops with the temporary file half written.
/// </summary>
public class KilledSaveTests
{
    private static readonly LevelObjectRegistry Registry = GameComposition.CreateRegistry();

    [Fact]
    public void AKillMidSaveLeavesTheOldFileWholeAndTheAutosaveIntact()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            const string file = "level-012.json";
            string path = Path.Combine(dir, "levels", file);
            MakeLarge(dir, file);
            byte[] old = File.ReadAllBytes(path);
            Assert.True(old.Length > 20_000, $"the level is only {old.Length} bytes");
            IReadOnlyList<string> problemsBefore = ContentValidator.ValidateDirectory(dir).Select(p => p.ToString()).ToList();
            int pause = old.Length / 2;

            string temporary = path + AtomicFile.TemporarySuffix;
            RunAndKillMidSave(dir, file, pause, temporary);

            // The kill left the half-written temporary file, and nothing else was touched.
            Assert.Equal(pause, new FileInfo(temporary).Length);
            Assert.Equal(old, File.ReadAllBytes(path));
            byte[] autosave = File.ReadAllBytes(path + LevelEditor.AutosaveSuffix);
            Assert.NotEqual(old, autosave);
            Assert.Equal(File.ReadAllBytes(temporary), autosave[..pause]);
            LevelDocument.Parse(System.Text.Encoding.UTF8.GetString(autosave));

            // The next session opens the old level as it was; the stray file is no level, and the next save replaces it.
            Assert.Equal(problemsBefore, ContentValidator.ValidateDirectory(dir).Select(p => p.ToString()).ToList());
            var reopened = LevelEditor.Open(dir, file, Registry);
            Assert.Equal(System.Text.Encoding.UTF8.GetString(old), reopened.Document.Text);
            Assert.False(reopened.IsDirty);
            Assert.True(reopened.Execute(LevelEdits.SetValue(LevelEdits.ObjectPath(1), "distance", "12")));
            reopened.Save();
            Assert.False(File.Exists(temporary));
            Assert.False(File.Exists(path + LevelEditor.AutosaveSuffix));
            Assert.Equal(reopened.Document.Text, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The level with every object copied until it is near the cap of 200, saved as the "old" file.
    private static void MakeLarge(string dir, string file)
    {
        var editor = LevelEditor.Open(dir, file, Registry);
        int shipped = editor.Document.Get("$.objects").Items.Count;
        for (int i = 0; editor.Document.Get("$.objects").Items.Count < 190; i++)
        {
            double distance = double.Parse(editor.Document.Get(LevelEdits.ObjectPath(i % shipped) + ".distance").Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(editor.Execute(LevelEdits.DuplicateObject(i % shipped, (float)distance)), editor.LastError);
        }

        editor.Save();
    }

    private static void RunAndKillMidSave(string dir, string file, int pause, string temporary)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bowline.SaveKillHost.dll"));
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(pause.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using Process host = Process.Start(psi) ?? throw new InvalidOperationException("the save host did not start");
        Task<string> stderr = host.StandardError.ReadToEndAsync();
        try
        {
            var lines = new List<string>();
            Task<string?> line = host.StandardOutput.ReadLineAsync();
            while (line.Wait(TimeSpan.FromSeconds(60)) && line.Result is { } text)
            {
                lines.Add(text);
                if (text == "paused")
                    break;
                line = host.StandardOutput.ReadLineAsync();
            }

            Assert.True(lines.SequenceEqual(new[] { "autosaved", "paused" }), $"the host said: {string.Join(" | ", lines)}; stderr: {(host.HasExited ? stderr.Result : "(running)")}");
            Assert.True(File.Exists(temporary), "the save had not started its temporary file");
        }
        finally
        {
            // Process.Kill is SIGKILL on Linux and macOS: no handler, no finally block in the host runs.
            host.Kill();
            host.WaitForExit();
        }

        Assert.NotEqual(0, host.ExitCode);
    }
}
