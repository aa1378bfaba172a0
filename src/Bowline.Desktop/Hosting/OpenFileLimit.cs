using System.Runtime.InteropServices;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// How many files the process may hold open. The runtime raises its soft limit to the hard one at
/// start; below <see cref="Needed"/> the runtime cannot even load the store's libraries, so the
/// game says so instead of failing half-way through its start.
/// </summary>
internal static partial class OpenFileLimit
{
    /// <summary>What a headless level needs with room to spare (assemblies, native libraries, the store, the log).</summary>
    public const int Needed = 128;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    /// <summary>The current limit, or null where it cannot be read (Windows has none of this kind).</summary>
    public static long? Current()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return null;
        int resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
        try
        {
            return GetRLimit(resource, out RLimit limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
