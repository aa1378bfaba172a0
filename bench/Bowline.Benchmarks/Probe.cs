using System.Diagnostics;
using System.Diagnostics.Tracing;
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Benchmarks;

/// <summary>
/// A quick look inside one headless run: the slowest frames and the game state they ran in, and
/// the types the gameplay frames allocate (sampled by the runtime about every 100 KB).
/// </summary>
public static class Probe
{
    public static void Run(string[] args)
    {
        bool peak = Array.IndexOf(args, "--peak-load") >= 0;
        string dataDir = Directory.CreateTempSubdirectory("bowline-probe").FullName;
        var options = new LaunchOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dataDir, PeakLoad = peak, Stats = true };
        using var session = GameSession.Create(options, TextWriter.Null);
        var frames = new List<(int Frame, double Ms, GameState State)>();
        using var listener = new AllocationListener();
        var watch = new Stopwatch();
        var windows = new List<(int Frame, long Bytes, GameState State)>();
        long windowStart = GC.GetAllocatedBytesForCurrentThread();
        bool censusTaken = false;
        while (!session.IsFinished)
        {
            if (!censusTaken && session.Scene.GameManager.CurrentGameState == GameState.Gameplay)
            {
                censusTaken = true;
                Census(session.World);
            }

            GameState state = session.Scene.GameManager.CurrentGameState;
            listener.Recording = state == GameState.Gameplay;
            watch.Restart();
            session.Driver.RunFrame();
            double ms = watch.Elapsed.TotalMilliseconds;
            frames.Add((session.Frames, ms, state));
            if (session.Frames % 300 == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                windows.Add((session.Frames, now - windowStart, state));
                windowStart = now;
            }
        }

        listener.Recording = false;
        Console.WriteLine(session.BuildReport().ToJson());
        Console.WriteLine("slowest frames:");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(25))
            Console.WriteLine($"  frame {f.Frame,6} {f.Ms,8:F3} ms  {f.State}");
        foreach (var g in frames.GroupBy(f => f.State))
        {
            List<double> ms = g.Select(f => f.Ms).ToList();
            Console.WriteLine($"{g.Key,-14} frames {ms.Count,6}  p50 {Percentile.NearestRank(ms, 50):F3}  p99 {Percentile.NearestRank(ms, 99):F3}  max {ms[^1]:F3}");
        }

        Console.WriteLine("bytes allocated per 300 frames:");
        foreach (var w in windows)
            Console.WriteLine($"  to frame {w.Frame,6} {w.Bytes,10}  {w.State}");
        Console.WriteLine("allocation samples in gameplay frames (type: samples):");
        foreach (var kv in listener.Samples.OrderByDescending(kv => kv.Value).Take(30))
            Console.WriteLine($"  {kv.Value,5}  {kv.Key}");
    }

    /// <summary>Live behaviours by type when gameplay starts: what a frame has to go through.</summary>
    private static void Census(World world)
    {
        var all = new List<Behaviour>();
        world.FindComponents(all);
        Console.WriteLine($"census at gameplay start: {world.Objects.Count} objects, {all.Count} active behaviours");
        foreach (var g in all.GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Take(25))
            Console.WriteLine($"  {g.Count(),6}  {g.Key}");
        var ropes = new List<Bowline.Engine.Rope.ParticleRope>();
        world.FindComponents(ropes);
        Console.WriteLine($"  ropes: {string.Join(", ", ropes.Select(r => r.ParticleCount))} particles");
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = new();

        public volatile bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
                return;
            int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            lock (Samples)
                Samples[type] = Samples.TryGetValue(type, out int n) ? n + 1 : 1;
        }
    }
}
