using System.Reflection;

namespace Bowline.Desktop;

/// <summary>What this build calls itself; the number is set once, in the build properties.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
