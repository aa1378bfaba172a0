/*
 * Fingerprints a content folder so that a recording can be checked against the files at hand. Of
 * hashes each file under its relative path, then hashes the sorted list of those results into
 * Combined. Difference goes on to name the files that disagree with a recorded set.
 */
using System.Security.Cryptography;
using System.Text;

namespace Bowline.Game.Replays;

/// <summary>Hashes of a content folder: each file's (by its path in the folder, with '/') and all of them together.</summary>
public sealed class ContentFingerprint
{
    private ContentFingerprint(SortedDictionary<string, string> files, string combined)
    {
        Files = files;
        Combined = combined;
    }

    public SortedDictionary<string, string> Files { get; }

    public string Combined { get; }

    public static ContentFingerprint Of(string directory)
    {
        // Ordinal order makes Combined independent of the culture and of the order in which the
        // file system lists files.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(directory, path).Replace('\\', '/');
            // Keeps the first 16 hex digits, 64 bits of the SHA-256; recorded hashes must be cut
            // and cased alike, since Difference compares them as strings.
            files[relative] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16];
        }

        var all = new StringBuilder();
        foreach (KeyValuePair<string, string> f in files)
            all.Append(f.Key).Append('=').Append(f.Value).Append('\n');
        return new ContentFingerprint(files, HashText(all.ToString()));
    }

    /// <summary>What differs between a recording's content and this folder, in a few words; null when they agree.</summary>
    public string? Difference(IReadOnlyDictionary<string, string> recorded)
    {
        var changed = new List<string>();
        foreach (KeyValuePair<string, string> f in recorded)
        {
            if (!Files.TryGetValue(f.Key, out string? hash))
                changed.Add(f.Key + " is missing");
            else if (hash != f.Value)
                changed.Add(f.Key + " differs");
        }

        // The first loop sees just the recorded names, so files found only in the folder need this
        // second pass.
        foreach (string name in Files.Keys)
        {
            if (!recorded.ContainsKey(name))
                changed.Add(name + " is new");
        }

        if (changed.Count == 0)
            return null;
        string first = string.Join(", ", changed.Take(3));
        // Five changes read as the first three followed by "and 2 more".
        return changed.Count > 3 ? $"{first} and {changed.Count - 3} more" : first;
    }

    public static string HashText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
