using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Demo;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.SelfTest;
using Bowline.Engine;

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

        // Until the game session takes over, the host shows its demo scene.
        var world = new World(options.Seed);
        DemoScene.Build(world);
        int frames = 0;
        bool Stop() => options.Frames is int n && ++frames >= n;
        if (options.Headless)
        {
            var headless = new HeadlessHost();
            headless.Run(world, Stop);
            PrintSummary(options, headless.FramesRun, headless.Timings);
            return 0;
        }

        var host = new WindowHost();
        var windowOptions = new WindowOptions { Width = options.Width, Height = options.Height, ScreenshotPath = options.Screenshot };
        if (!host.Run(world, windowOptions, Stop))
        {
            Console.Error.WriteLine($"bowline: {host.FailureReason}");
            return 1;
        }

        PrintSummary(options, host.FramesRun, host.Timings);
        return 0;
    }

    private static void PrintSummary(LaunchOptions options, int frames, FrameTimings t)
    {
        if (!options.IsBounded)
            return;
        string stats = options.Stats
            ? FormattableString.Invariant($",\"updateMsP50\":{t.UpdatePercentile(50):0.###},\"updateMsP99\":{t.UpdatePercentile(99):0.###},\"drawMsP50\":{t.DrawPercentile(50):0.###},\"drawMsP99\":{t.DrawPercentile(99):0.###}")
            : string.Empty;
        Console.WriteLine(FormattableString.Invariant($"{{\"frames\":{frames}{stats}}}"));
    }
}
