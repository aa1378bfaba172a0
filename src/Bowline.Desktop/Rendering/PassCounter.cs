using System.Diagnostics;
using System.Globalization;
using Bowline.Desktop.Hosting;

namespace Bowline.Desktop.Rendering;

/// <summary>The parts of a window frame that <see cref="PassCounter"/> counts apart.</summary>
internal enum FramePass
{
    Opaque,
    Sky,
    Transparent,
    Effects,
    SceneText,
    Ui,
}

/// <summary>
/// Where a frame's driver work goes, pass by pass, in counts that hold on a busy machine: the
/// vertices sent, the triangles that reach the rasteriser after clipping and the fragments the
/// rasteriser shades (every 4x4 block a triangle touches, hidden or not), from GL's pipeline
/// statistics queries. Turned on with BOWLINE_PASS_COUNTS=FILE (Linux, a driver with the
/// statistics queries); each frame writes "seconds gameplay pass vertices triangles fragments"
/// lines to FILE, read a frame later so the driver never waits for them.
/// </summary>
internal sealed class PassCounter : IDisposable
{
    private const uint GlVerticesSubmitted = 0x82EE;
    private const uint GlClippingOutputPrimitives = 0x82F7;
    private const uint GlFragmentShaderInvocations = 0x82F4;
    private const uint GlQueryResult = 0x8866;
    private const int Stats = 3;
    private static readonly uint[] Targets = { GlVerticesSubmitted, GlClippingOutputPrimitives, GlFragmentShaderInvocations };
    private static readonly int PassCount = Enum.GetValues<FramePass>().Length;

    // Two frames of queries in turn: one frame's are read while the next is drawn.
    private readonly uint[] _queries;
    private readonly bool[] _used;
    private readonly bool[] _gameplay = new bool[2];
    private readonly double[] _seconds = new double[2];
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _slot;
    private int _open = -1;

    private PassCounter(StreamWriter writer)
    {
        _writer = writer;
        _queries = new uint[2 * PassCount * Stats];
        _used = new bool[2 * PassCount];
        unsafe
        {
            fixed (uint* q = _queries)
                GlQueries.Gen(_queries.Length, q);
        }
    }

    /// <summary>The counter of this run, or null when not asked for.</summary>
    public static PassCounter? Current { get; private set; }

    /// <summary>Starts the counter the environment asks for (after the window's GL context exists).</summary>
    public static void StartFromEnvironment(TextWriter stderr)
    {
        string? path = Environment.GetEnvironmentVariable("BOWLINE_PASS_COUNTS");
        if (string.IsNullOrEmpty(path) || !OperatingSystem.IsLinux())
            return;
        try
        {
            Current = new PassCounter(new StreamWriter(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            stderr.WriteLine($"bowline: BOWLINE_PASS_COUNTS: cannot count into {path}: {e.Message}");
        }
    }

    public static void Stop()
    {
        Current?.Dispose();
        Current = null;
    }

    /// <summary>Starts a frame: reads back the frame before the last, whose queries this one reuses.</summary>
    public void BeginFrame(bool gameplay)
    {
        ReadBack(_slot);
        _gameplay[_slot] = gameplay;
        _seconds[_slot] = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>What is drawn from here on counts to <paramref name="pass"/> (until the next mark or the end of the frame).</summary>
    public void Mark(FramePass pass)
    {
        Close();
        _open = _slot * PassCount + (int)pass;
        for (int s = 0; s < Stats; s++)
            GlQueries.Begin(Targets[s], _queries[_open * Stats + s]);
        _used[_open] = true;
    }

    public void EndFrame()
    {
        Close();
        _slot ^= 1;
    }

    private void Close()
    {
        if (_open < 0)
            return;
        for (int s = 0; s < Stats; s++)
            GlQueries.End(Targets[s]);
        _open = -1;
    }

    private unsafe void ReadBack(int slot)
    {
        Span<ulong> v = stackalloc ulong[Stats];
        for (int p = 0; p < PassCount; p++)
        {
            int i = slot * PassCount + p;
            if (!_used[i])
                continue;
            _used[i] = false;
            for (int s = 0; s < Stats; s++)
            {
                ulong value = 0;
                GlQueries.GetResult(_queries[i * Stats + s], GlQueryResult, &value);
                v[s] = value;
            }

            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_seconds[slot]:F4} {(_gameplay[slot] ? 1 : 0)} {(FramePass)p} {v[0]} {v[1]} {v[2]}"));
        }
    }

    public void Dispose()
    {
        Close();
        ReadBack(_slot ^ 1);
        unsafe
        {
            fixed (uint* q = _queries)
                GlQueries.Delete(_queries.Length, q);
        }

        _writer.Dispose();
    }
}
