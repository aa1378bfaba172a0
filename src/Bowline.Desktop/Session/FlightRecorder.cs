using System.Globalization;

namespace Bowline.Desktop.Session;

/// <summary>
/// The window always records its run into the data folder's <c>replays/</c>, so a player can
/// attach the file to a bug report; only the last few runs are kept.
/// </summary>
public static class FlightRecorder
{
    public const string FolderName = "replays";

    public const string Extension = ".bowline-replay";

    /// <summary>Runs kept, the current one included.</summary>
    public const int Keep = 5;

    /// <summary>
    /// Removes the oldest recordings so that, with the new one, <see cref="Keep"/> remain, and
    /// returns the new one's path; null (said once on <paramref name="console"/>) when the folder cannot be used.
    /// </summary>
    public static string? Prepare(string dataDirectory, TextWriter console, DateTime? now = null)
    {
        string folder = Path.Combine(dataDirectory, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            // Names sort by the time they were started.
            var old = Directory.GetFiles(folder, "*" + Extension).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
            for (int i = 0; i < old.Count - (Keep - 1); i++)
                File.Delete(old[i]);
            string stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, "run-" + stamp + Extension);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, $"run-{stamp}-{n}{Extension}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"bowline: this run is not being recorded: cannot use {folder}: {e.Message}");
            return null;
        }
    }
}
