/*
 * Turns the --edit option into a running editor window and an exit code: 0 after a normal close, 1
 * when the content, the level or the window could not be opened. Run loads the whole content
 * first, because the editor works with the game's registry and configs, then opens the level,
 * builds its scene and hands both to the window. The window calls back into the lambda set here to
 * change levels, so the two inputs and the logger are made once and shared by each scene.
 */
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Input;
using Bowline.Desktop.Session;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Editing;

namespace Bowline.Desktop.Editing;

/// <summary>--edit: opens (or makes) a level of the content folder and runs the editor's window on it.</summary>
public static class EditorLauncher
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string dir = GameSession.ResolveContentDirectory(options);
        var problems = new List<ContentProblem>();
        // TryLoad both returns the content and fills the list, so both are looked at below: a null
        // result stops the start even when no blocking problem was listed.
        ShippedContent? content = GameComposition.TryLoad(dir, problems);
        // A broken level is what the editor is for; a broken configuration or list it cannot compose a game around.
        var blocking = problems.FindAll(p => !p.File.StartsWith(GameplayContent.LevelsDirectoryName + "/", StringComparison.Ordinal) || p.File.EndsWith("/" + GameplayContent.LevelListFileName, StringComparison.Ordinal));
        if (content == null || blocking.Count > 0)
        {
            stderr.WriteLine($"bowline: --edit: the content outside the levels must be sound first ({blocking.Count} problem(s)):");
            foreach (ContentProblem p in blocking)
                stderr.WriteLine("  " + p);
            return 1;
        }

        LevelEditor editor;
        try
        {
            editor = options.EditLevel == "new"
                ? LevelEditor.CreateNew(dir, content.Gameplay.Registry, content.Gameplay.Configs)
                : LevelEditor.Open(dir, options.EditLevel, content.Gameplay.Registry, content.Gameplay.Configs);
        }
        catch (ContentException e)
        {
            stderr.WriteLine("bowline: --edit: " + string.Join("; ", e.Problems));
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("bowline: --edit: " + e.Message);
            return 1;
        }

        if (File.Exists(editor.AutosavePath))
            stderr.WriteLine($"bowline: an autosave of {editor.File} from an earlier session is at {editor.AutosavePath}; it is overwritten by this session's first autosave");
        stdout.WriteLine($"editing {editor.File}");
        var logger = new Logger(stderr) { CaptureLimit = 256 };
        var playerInput = new RaylibInputSource();
        var autopilotInput = new RaylibInputSource { FeedPointer = false };
        EditorScene scene = EditorScene.Create(content, editor, playerInput, logger, options.Seed, autopilotInput);
        using var window = new EditorWindow(editor, scene, new FigurePanel(content)) { ScreenshotPath = options.Screenshot, MaxFrames = options.Frames, PlayerInput = playerInput };
        window.OpenNeighbour = (current, step) =>
        {
            IReadOnlyList<string> files = LevelEditor.ListedLevelFiles(dir);
            // The editor's file name has the levels folder and a slash in front; they are cut off
            // here because the listed names are compared without them.
            string currentFile = current.File[(GameplayContent.LevelsDirectoryName.Length + 1)..];
            // Stays -1 for a level that is not in the list, so a step of +1 then opens the first
            // listed file.
            int at = -1;
            for (int i = 0; i < files.Count; i++)
            {
                if (files[i] == currentFile)
                    at = i;
            }

            if (files.Count == 0 || (files.Count == 1 && at == 0))
                return null;
            // Wraps at both ends. With 5 files, going back from index 0 gives -1 % 5 = -1, then -1
            // + 5 = 4, the last file; going on from index 4 gives 5 % 5 = 0.
            string next = files[((at + step) % files.Count + files.Count) % files.Count];
            try
            {
                LevelEditor other = LevelEditor.Open(dir, next, content.Gameplay.Registry, content.Gameplay.Configs);
                return (other, EditorScene.Create(content, other, playerInput, logger, options.Seed, autopilotInput));
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("bowline: --edit: " + e.Message);
                return null;
            }
        };
        try
        {
            if (!window.Run(options.Width, options.Height, out string? failure))
            {
                stderr.WriteLine($"bowline: {failure}");
                return 1;
            }
        }
        finally
        {
            // Read from the window rather than from the local variable: a level change disposes
            // the first scene and puts another in its place, and the last one is left for the
            // caller.
            window.Scene.Dispose();
        }

        return 0;
    }
}
