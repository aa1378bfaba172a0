/*
 * Plays one level headlessly under the autopilot, measuring each frame from outside, then prints
 * everything to the console. Run steps the session until it finishes and stores time, allocated
 * bytes and object growth per frame; the tables are built only after the loop, so printing them
 * does not disturb the frames. The nested listener collects allocation samples in parallel, and
 * Run switches its Recording flag before each frame so that only frames starting in Gameplay are
 * sampled. Byte counts come from the current thread's counter, so allocations on other threads
 * appear only in the samples.
 */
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
        // Flags are looked up by position anywhere in the arguments, and unknown arguments are
        // ignored.
        bool peak = Array.IndexOf(args, "--peak-load") >= 0;
        string dataDir = Directory.CreateTempSubdirectory("bowline-probe").FullName;
        var options = new LaunchOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dataDir, PeakLoad = peak, Stats = true };
        using var session = GameSession.Create(options, TextWriter.Null);
        // Sized for a long level up front: growing them would show as the game's allocation in the frame that did it.
        var frames = new List<(int Frame, double Ms, GameState State)>(1 << 14);
        var costs = new List<(int Frame, double Ms, long Bytes, int NewObjects, string Names)>(1 << 14);
        using var listener = new AllocationListener();
        var watch = new Stopwatch();
        var windows = new List<(int Frame, long Bytes, GameState State)>();
        // The counter only grows, so each window is the difference from the value kept here.
        long windowStart = GC.GetAllocatedBytesForCurrentThread();
        bool censusTaken = false;
        int showAt = Array.IndexOf(args, "--show");
        // Reads the argument after --show as comma-separated frame numbers: "--show 812,1040"
        // gives a set of two. A missing value leaves the set empty, while one that is not a number
        // makes int.Parse throw before any frame runs.
        HashSet<int> show = showAt >= 0 && showAt + 1 < args.Length ? args[showAt + 1].Split(',').Select(int.Parse).ToHashSet() : new HashSet<int>();
        while (!session.IsFinished)
        {
            // The check comes before the frame is run, so the census shows the world as the first
            // gameplay frame finds it.
            if (!censusTaken && session.Scene.GameManager.CurrentGameState == GameState.Gameplay)
            {
                censusTaken = true;
                Census(session.World);
            }

            // The state is read before the step, so a frame that changes the state is booked under
            // the one it started in.
            GameState state = session.Scene.GameManager.CurrentGameState;
            listener.Recording = state == GameState.Gameplay;
            // Frames are numbered by session.Frames after the step, hence the + 1 to recognise a
            // requested frame beforehand. The copy is made before the byte counter is read, which
            // keeps its cost out of that frame's figure.
            HashSet<GameObject>? was = show.Contains(session.Frames + 1) ? session.World.Objects.ToHashSet() : null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int objects = session.World.Objects.Count;
            watch.Restart();
            session.Driver.RunFrame();
            double ms = watch.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // This is a net figure: a frame that adds five objects and removes three shows 2, and
            // one that mostly removes goes negative and is listed without names.
            int created = session.World.Objects.Count - objects;
            if (was != null)
            {
                var now = session.World.Objects.ToHashSet();
                Console.WriteLine($"frame {session.Frames}: removed {string.Join(", ", was.Where(o => !now.Contains(o)).Select(o => o.Name))}; added {string.Join(", ", now.Where(o => !was.Contains(o)).Select(o => o.Name).Take(12))}");
            }

            frames.Add((session.Frames, ms, state));
            if (state == GameState.Gameplay)
                costs.Add((session.Frames, ms, bytes, created, created > 0 ? AddedNames(session.World, created) : ""));
            if (session.Frames % 300 == 0)
            {
                // A window covers everything this thread allocated since the last one, including
                // the probe's own name strings and snapshots, so it can exceed the sum of its
                // frames. The state stored is that of the window's last frame only.
                long now = GC.GetAllocatedBytesForCurrentThread();
                windows.Add((session.Frames, now - windowStart, state));
                windowStart = now;
            }
        }

        // Stops sampling before the report, whose strings would otherwise be counted as gameplay
        // allocations.
        listener.Recording = false;
        Console.WriteLine(session.BuildReport().ToJson());
        Console.WriteLine("slowest frames:");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(25))
            Console.WriteLine($"  frame {f.Frame,6} {f.Ms,8:F3} ms  {f.State}");
        // Allocation is a count, so unlike the times above it holds on a busy machine: the frames
        // that allocate most are where first-time costs (new objects, first uses) sit.
        Console.WriteLine("gameplay frames that allocate most (bytes, objects added, the first few added):");
        foreach (var c in costs.OrderByDescending(c => c.Bytes).Take(15))
            Console.WriteLine($"  frame {c.Frame,6} {c.Bytes,10} B {c.NewObjects,5} objects {c.Ms,8:F3} ms  {c.Names}");
        Console.WriteLine("slowest gameplay frames (ms, bytes, objects added):");
        foreach (var c in costs.OrderByDescending(c => c.Ms).Take(10))
            Console.WriteLine($"  frame {c.Frame,6} {c.Ms,8:F3} ms {c.Bytes,10} B {c.NewObjects,5} objects  {c.Names}");
        if (show.Count > 0)
        {
            // Frames picked out by number (e.g. the slow ones a BOWLINE_FRAME_TIMES dump names).
            Console.WriteLine("asked-for frames (ms, bytes, objects added):");
            foreach (var c in costs.Where(c => show.Contains(c.Frame)))
                Console.WriteLine($"  frame {c.Frame,6} {c.Ms,8:F3} ms {c.Bytes,10} B {c.NewObjects,5} objects  {c.Names}");
        }

        var adding = costs.Where(c => c.NewObjects > 0).ToList();
        Console.WriteLine($"gameplay frames that added objects: {adding.Count}, most in one frame {(adding.Count > 0 ? adding.Max(c => c.NewObjects) : 0)}");
        foreach (var g in frames.GroupBy(f => f.State))
        {
            List<double> ms = g.Select(f => f.Ms).ToList();
            // The max is taken from the list's last element, so it relies on the list being in
            // ascending order once the two percentile calls before it have run.
            Console.WriteLine($"{g.Key,-14} frames {ms.Count,6}  p50 {Percentile.NearestRank(ms, 50):F3}  p99 {Percentile.NearestRank(ms, 99):F3}  max {ms[^1]:F3}");
        }

        Console.WriteLine("bytes allocated per 300 frames:");
        foreach (var w in windows)
            Console.WriteLine($"  to frame {w.Frame,6} {w.Bytes,10}  {w.State}");
        Console.WriteLine("allocation samples in gameplay frames (type: samples):");
        foreach (var kv in listener.Samples.OrderByDescending(kv => kv.Value).Take(30))
            Console.WriteLine($"  {kv.Value,5}  {kv.Key}");
    }

    /// <summary>Names of the objects a frame added last (the world appends new objects), counted.</summary>
    private static string AddedNames(World world, int added)
    {
        var names = new Dictionary<string, int>();
        // Walks the tail of the list: with 100 objects and 3 added it reads indexes 97 to 99. The
        // lower bound of 0 guards against a count larger than the list.
        for (int i = Math.Max(0, world.Objects.Count - added); i < world.Objects.Count; i++)
            names[world.Objects[i].Name] = names.GetValueOrDefault(world.Objects[i].Name) + 1;
        return string.Join(", ", names.Take(4).Select(kv => $"{kv.Key} x{kv.Value}"));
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

    /// <summary>
    /// Event callbacks may arrive on whichever thread allocated, which is why the flag is volatile
    /// and the dictionary is locked while it is updated.
    /// </summary>
    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = new();

        public volatile bool Recording;

        /// <summary>
        /// The base constructor already calls this for sources that exist by then. That works
        /// because it touches no state of this class.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime appends a version suffix to the event name.
            if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
                return;
            // The type is found by its payload name, not by a fixed position; if the name is
            // absent the sample is still counted, under "?".
            int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            lock (Samples)
                Samples[type] = Samples.TryGetValue(type, out int n) ? n + 1 : 1;
        }
    }
}
