using Bowline.Desktop.CommandLine;
using Bowline.Desktop.SelfTest;

namespace Bowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        if (options.WindowSelfTest != null)
            return WindowSelfTest.Run(options.WindowSelfTest);

        return Session.GameLauncher.Run(options, Console.Out, Console.Error);
    }
}
