namespace Bowline.Engine.Services;

/// <summary>
/// Where the game keeps its files: an explicit directory when given, else
/// <c>$XDG_DATA_HOME/bowline</c>, else <c>~/.local/share/bowline</c>.
/// </summary>
public static class DataDirectory
{
    public const string AppFolderName = "bowline";

    /// <summary>The directory, created if missing. Throws IOException/UnauthorizedAccessException when it cannot be created.</summary>
    public static string Resolve(string? explicitPath = null) =>
        Resolve(explicitPath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same with the environment and home directory passed in (tests).</summary>
    public static string Resolve(string? explicitPath, Func<string, string?> getEnvironment, string homeDirectory)
    {
        string path = Locate(explicitPath, getEnvironment, homeDirectory);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The directory without creating it.</summary>
    public static string Locate(string? explicitPath, Func<string, string?> getEnvironment, string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return Path.GetFullPath(explicitPath);

        // A relative XDG_DATA_HOME is invalid by its own convention and is ignored.
        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);

        return Path.Combine(homeDirectory, ".local", "share", AppFolderName);
    }
}
