using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.SelfTest;

namespace Bowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
            WindowsConsole.AttachToParent();
        LaunchOptions? options = LaunchOptionsParser.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(LaunchOptionsParser.Usage);
            Console.Error.WriteLine($"bowline: {error}");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(LaunchOptionsParser.Help);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"bowline {BuildInfo.Version}");
            return 0;
        }

        if (options.WriteIcon != null)
        {
            try
            {
                IconFiles.Write(options.WriteIcon);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"bowline: --write-icon: could not write {options.WriteIcon}: {e.Message}");
                return 1;
            }
        }

        if (options.WindowSelfTest != null)
            return WindowSelfTest.Run(options.WindowSelfTest);

        return Session.GameLauncher.Run(options, Console.Out, Console.Error);
    }
}
