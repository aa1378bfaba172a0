/*
 * Checks how the data directory lock is taken, refused and released, working in a temporary folder
 * for each case. One test puts something else at the lock's path and expects TryAcquire to return
 * null with a fitting message; the other takes a leftover file, tries again while it is held, and
 * once more after release.
 */
using Bowline.Engine.Services;
using Bowline.Engine.Tests.Services;

namespace Bowline.Engine.Tests.Reliability;

/// <summary>
/// The lock file never follows a link or truncates what it did not create; anything but a plain
/// file in its place is refused with its own message, and nothing there is changed.
/// </summary>
public sealed class DataDirectoryLockTests
{
    [SkippableTheory]
    [InlineData("link-to-file", "is a symbolic link (to ")]
    [InlineData("dangling-link", ", which does not exist)")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    public void SomethingOtherThanAPlainFileIsRefusedByNameAndLeftAsItWas(string kind, string reason)
    {
        Skip.If(OperatingSystem.IsWindows() && kind == "fifo", "FIFOs are a Unix file kind");
        using var dir = new TempDirectory();
        string lockPath = Path.Combine(dir.Path, DataDirectoryLock.FileName);
        // Serves as the link's target in one case; its text is compared afterwards to show that
        // nothing was written through the link.
        string precious = Path.Combine(dir.Path, "precious.txt");
        File.WriteAllText(precious, "a player's notes");
        switch (kind)
        {
            case "link-to-file":
                File.CreateSymbolicLink(lockPath, precious);
                break;
            case "dangling-link":
                // The target is never created here, so finding it later would mean that the lock
                // was opened through the link.
                File.CreateSymbolicLink(lockPath, Path.Combine(dir.Path, "gone"));
                break;
            case "folder":
                Directory.CreateDirectory(lockPath);
                break;
            default:
                RemoteFetchTests.MakeFifo(lockPath);
                break;
        }

        using DataDirectoryLock? taken = DataDirectoryLock.TryAcquire(dir.Path, out string problem);

        Assert.Null(taken);
        Assert.Contains(lockPath, problem);
        Assert.Contains(reason, problem);
        // That wording belongs to a lock that is really held, and would send the user looking for
        // another running copy.
        Assert.DoesNotContain("already running", problem);
        Assert.Equal("a player's notes", File.ReadAllText(precious));
        Assert.False(File.Exists(Path.Combine(dir.Path, "gone")));
        // LinkTarget is null for anything but a link, so this fails if the link was replaced by a
        // plain file.
        if (kind.Contains("link", StringComparison.Ordinal))
            Assert.NotNull(new FileInfo(lockPath).LinkTarget);
    }

    [Fact]
    public void AStaleLockFileIsTakenAndAHeldOneIsRefused()
    {
        using var dir = new TempDirectory();
        string lockPath = Path.Combine(dir.Path, DataDirectoryLock.FileName);
        // The file exists but nobody holds it: its presence alone must not count as a held lock.
        File.WriteAllText(lockPath, "99999\n");
        using (DataDirectoryLock? first = DataDirectoryLock.TryAcquire(dir.Path, out string problem))
        {
            Assert.NotNull(first);
            Assert.True(first!.IsHeld, problem);

            // A second attempt is refused even within the same process.
            Assert.Null(DataDirectoryLock.TryAcquire(dir.Path, out string second));
            Assert.Contains("already running", second);
        }

        // Its own file: the stale process id was replaced.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(lockPath));
        using DataDirectoryLock? again = DataDirectoryLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(again);
    }
}
