/*
 * Locates the content folder by walking up from the test binaries and makes throwaway copies of
 * it, so tests can damage files without touching the originals.
 */
namespace Bowline.Game.Tests.Content;

/// <summary>Finds the repository's content folder from the test binaries.</summary>
public static class ContentPaths
{
    public static string ContentDirectory
    {
        get
        {
            // Parent is null at the drive root, which ends the search and leads to the exception.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content");
                // Asking for both the file and the levels folder passes over an unrelated folder
                // named content.
                if (File.Exists(Path.Combine(candidate, "game-configs.json")) && Directory.Exists(Path.Combine(candidate, "levels")))
                    return candidate;
            }

            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A copy of the shipped content in a temporary folder, to break on purpose.</summary>
    public static string CopyToTemp()
    {
        // The random name keeps parallel tests apart; the caller must delete the folder.
        string target = Path.Combine(Path.GetTempPath(), "bowline-content-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(ContentDirectory, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(target, Path.GetRelativePath(ContentDirectory, file));
            // File.Copy does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }

        return target;
    }
}
