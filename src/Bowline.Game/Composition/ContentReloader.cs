using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Composition;

/// <summary>
/// --watch: notices content files changed on disk (any editor's save, atomic or not) and, only
/// while the game stands at the menu, reloads them. A sound level list and levels replace the
/// game's own and the menu's level is built again; the level being played is never touched. A
/// broken file keeps the content as it was and leaves the checker's problems to show. Changes to
/// the configuration, upgrade, audio and UI files are checked too but apply at the next launch.
/// </summary>
public sealed class ContentReloader
{
    private readonly string _directory;
    private Dictionary<string, (DateTime Written, long Length)> _seen;

    public ContentReloader(string contentDirectory)
    {
        _directory = contentDirectory;
        _seen = Snapshot();
    }

    /// <summary>What the last reload found wrong (the content in use stayed as it was); empty when it was sound.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; private set; } = Array.Empty<ContentProblem>();

    /// <summary>Files that changed but take effect only at the next launch, from the last reload.</summary>
    public IReadOnlyList<string> NeedRestart { get; private set; } = Array.Empty<string>();

    /// <summary>How many times changed content was put in use.</summary>
    public int Reloads { get; private set; }

    /// <summary>True when a content file was added, removed or written since the last look.</summary>
    public bool HasChanged()
    {
        Dictionary<string, (DateTime, long)> now = Snapshot();
        if (now.Count != _seen.Count)
            return true;
        foreach (KeyValuePair<string, (DateTime, long)> entry in now)
        {
            if (!_seen.TryGetValue(entry.Key, out (DateTime, long) before) || before != entry.Value)
                return true;
        }

        return false;
    }

    /// <summary>
    /// At the menu, reloads changed content into <paramref name="game"/>: true when new levels were
    /// put in use. Anywhere else (in play, on a result screen) it waits.
    /// </summary>
    public bool TryReload(ComposedGame game)
    {
        if (game.GameManager.CurrentGameState != GameState.Menu || !HasChanged())
            return false;
        Dictionary<string, (DateTime, long)> now = Snapshot();
        var changed = new List<string>();
        foreach (KeyValuePair<string, (DateTime, long)> entry in now)
        {
            if (!_seen.TryGetValue(entry.Key, out (DateTime, long) before) || before != entry.Value)
                changed.Add(entry.Key);
        }

        _seen = now;
        var problems = new List<ContentProblem>();
        ShippedContent? content = GameComposition.TryLoad(_directory, problems, game.Scene.Content.Registry);
        Problems = problems;
        var restart = new List<string>();
        foreach (string file in changed)
        {
            if (!file.StartsWith(GameplayContent.LevelsDirectoryName + "/", StringComparison.Ordinal))
                restart.Add(file);
        }

        NeedRestart = restart;
        if (content == null || problems.Count > 0)
            return false;

        using World.Scope scope = game.World.MakeCurrent();
        LevelManager levels = game.Scene.LevelManager;
        GameplayContent loaded = content.Gameplay;
        levels.levelDatas = loaded.Levels;
        levels.testLevel = loaded.TestLevel;
        levels.enableTestLevel = loaded.EnableTestLevel;
        // The menu shows the level about to be played: build it again from the new files.
        game.Scene.GameplayController.UnloadGameplay();
        game.GameManager.PrepareGameplay();
        Reloads++;
        return true;
    }

    private Dictionary<string, (DateTime Written, long Length)> Snapshot()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(_directory))
            return files;
        foreach (string path in Directory.EnumerateFiles(_directory, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                var info = new FileInfo(path);
                files[Path.GetRelativePath(_directory, path).Replace('\\', '/')] = (info.LastWriteTimeUtc, info.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file being replaced right now is seen on the next look.
            }
        }

        return files;
    }
}
