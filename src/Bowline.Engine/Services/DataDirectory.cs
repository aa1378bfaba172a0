namespace Bowline.Engine.Services;

/// <summary>The desktop systems whose conventions decide where a player's files live.</summary>
public enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps a player's files: an explicit directory when given, else the platform's
/// own place — Linux <c>$XDG_DATA_HOME/bowline</c> or <c>~/.local/share/bowline</c>, Windows
/// <c>%APPDATA%\Bowline</c>, macOS <c>~/Library/Application Support/Bowline</c>. Earlier builds
/// used the Linux path everywhere; a save found there on Windows or macOS is moved over once,
/// never over a save that is already in the new place.
/// </summary>
public static class DataDirectory
{
    public const string AppFolderName = "bowline";

    /// <summary>The folder's name where the platform's convention capitalises application names.</summary>
    public const string TitledAppFolderName = "Bowline";

    /// <summary>The files a data folder holds that a move carries, write-ahead files before the database they belong to.</summary>
    private static readonly string[] MovedFirst = { "settings.db-wal", "settings.db-shm" };
    private const string SettingsFile = "settings.db";

    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>
    /// The directory, created if missing, after moving a save from the old location when there is
    /// one (<paramref name="moveReport"/> says what was moved, or why not). Throws
    /// IOException/UnauthorizedAccessException when it cannot be created, and
    /// <see cref="DataDirectoryException"/> when the home folder it would live in does not exist.
    /// </summary>
    public static string Resolve(string? explicitPath, out string? moveReport) =>
        Resolve(explicitPath, Environment.GetEnvironmentVariable, HomeDirectory(Environment.GetEnvironmentVariable), CurrentPlatform, out moveReport);

    /// <summary>The same with the environment, home directory and platform passed in (tests).</summary>
    public static string Resolve(string? explicitPath, Func<string, string?> getEnvironment, string homeDirectory, DesktopPlatform platform, out string? moveReport)
    {
        moveReport = null;
        string path = Locate(explicitPath, getEnvironment, homeDirectory, platform);
        if (string.IsNullOrWhiteSpace(explicitPath))
        {
            string legacy = LegacyLocation(getEnvironment, homeDirectory);
            if (!SamePath(legacy, path))
                moveReport = MoveSave(legacy, path);
        }

        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The directory without creating it.</summary>
    public static string Locate(string? explicitPath, Func<string, string?> getEnvironment, string homeDirectory, DesktopPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return Path.GetFullPath(explicitPath);

        switch (platform)
        {
            case DesktopPlatform.Windows:
                string? appData = getEnvironment("APPDATA");
                return !string.IsNullOrWhiteSpace(appData) && Path.IsPathRooted(appData)
                    ? Path.Combine(appData, TitledAppFolderName)
                    : Path.Combine(RequireHome(homeDirectory, "USERPROFILE"), "AppData", "Roaming", TitledAppFolderName);
            case DesktopPlatform.MacOS:
                return Path.Combine(RequireHome(homeDirectory, "HOME"), "Library", "Application Support", TitledAppFolderName);
            default:
                // A relative XDG_DATA_HOME is invalid by its own convention and is ignored.
                string? xdg = getEnvironment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                    return Path.Combine(xdg, AppFolderName);
                return Path.Combine(RequireHome(homeDirectory, "HOME"), ".local", "share", AppFolderName);
        }
    }

    /// <summary>Where every earlier build kept the files, on every platform.</summary>
    public static string LegacyLocation(Func<string, string?> getEnvironment, string homeDirectory)
    {
        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        return string.IsNullOrEmpty(homeDirectory) ? "" : Path.Combine(homeDirectory, ".local", "share", AppFolderName);
    }

    /// <summary>The user's home folder as the environment names it ($HOME, %USERPROFILE% on Windows); empty when it names none.</summary>
    public static string HomeDirectory(Func<string, string?> getEnvironment)
    {
        string? home = getEnvironment(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        return !string.IsNullOrWhiteSpace(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>
    /// Moves the save (settings, its write-ahead files, analytics, logs, replays) from
    /// <paramref name="from"/> to <paramref name="to"/> when <paramref name="from"/> holds one and
    /// <paramref name="to"/> holds none; a file already in <paramref name="to"/> is never replaced.
    /// Returns what was done for the log, or null when there was nothing to move.
    /// </summary>
    public static string? MoveSave(string from, string to)
    {
        if (string.IsNullOrEmpty(from) || !File.Exists(Path.Combine(from, SettingsFile)))
            return null;
        if (File.Exists(Path.Combine(to, SettingsFile)))
            return $"A save from an earlier version is still in {from}; it was left there because {to} has a save of its own.";

        // A game of an earlier version still running on the old folder keeps it.
        using DataDirectoryLock? oldLock = DataDirectoryLock.TryAcquire(from, out string lockProblem);
        if (oldLock == null)
            return $"The save in {from} was not moved to {to}: {lockProblem}";

        var moved = new List<string>();
        var skipped = new List<string>();
        try
        {
            Directory.CreateDirectory(to);
            foreach (string name in MovedFirst)
                MoveOne(from, to, name, moved, skipped);
            foreach (string file in Directory.GetFiles(from))
            {
                string name = Path.GetFileName(file);
                if (name != SettingsFile && name != DataDirectoryLock.FileName)
                    MoveOne(from, to, name, moved, skipped);
            }

            foreach (string dir in Directory.GetDirectories(from))
            {
                string name = Path.GetFileName(dir);
                if (Directory.Exists(Path.Combine(to, name)) || File.Exists(Path.Combine(to, name)))
                {
                    skipped.Add(name + "/");
                    continue;
                }

                Directory.Move(dir, Path.Combine(to, name));
                moved.Add(name + "/");
            }

            // The database last: until it is in place the old folder still holds a whole save.
            MoveOne(from, to, SettingsFile, moved, skipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Moving the save from {from} to {to} stopped ({e.Message}); moved so far: {Join(moved)}. What was not moved is still in {from}.";
        }

        oldLock.Dispose();
        TryDelete(Path.Combine(from, DataDirectoryLock.FileName));
        TryDeleteEmpty(from);
        string report = $"Moved the save from {from} to {to}: {Join(moved)}.";
        return skipped.Count == 0 ? report : report + $" Left in {from} because {to} already has them: {Join(skipped)}.";
    }

    private static void MoveOne(string from, string to, string name, List<string> moved, List<string> skipped)
    {
        string source = Path.Combine(from, name);
        if (!File.Exists(source))
            return;
        string target = Path.Combine(to, name);
        if (File.Exists(target) || Directory.Exists(target))
        {
            skipped.Add(name);
            return;
        }

        File.Move(source, target, overwrite: false);
        moved.Add(name);
    }

    private static string RequireHome(string homeDirectory, string variable)
    {
        if (string.IsNullOrWhiteSpace(homeDirectory))
            throw new DataDirectoryException($"no home folder is set ({variable} is empty): set {variable}, or choose a folder with --data-dir");
        if (!Directory.Exists(homeDirectory))
            throw new DataDirectoryException($"the home folder {homeDirectory} ({variable}) does not exist: set {variable} to your home folder, or choose a folder with --data-dir");
        return homeDirectory;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static string Join(List<string> names) => names.Count == 0 ? "nothing" : string.Join(", ", names);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover lock file is harmless.
        }
    }

    private static void TryDeleteEmpty(string dir)
    {
        try
        {
            if (Directory.Exists(dir) && Directory.GetFileSystemEntries(dir).Length == 0)
                Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty old folder is harmless.
        }
    }
}
