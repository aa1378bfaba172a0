using System.Diagnostics;
using System.Globalization;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Counts the fragments each frame shades: a GL_SAMPLES_PASSED query over the scene and the UI,
/// which counts the fragments that pass the depth test and go on to be coloured (on a
/// single-sampled window, one a pixel). A CPU rasteriser's own counter counts every 4x4 block a
/// triangle touches before its depth test; this one is what early depth rejection and drawing
/// near to far save. Turned on with BOWLINE_FRAGMENT_COUNTS=FILE (Linux only): each frame writes
/// "seconds gameplay samples" to FILE, seconds since the window opened and gameplay 1 or 0.
/// </summary>
internal sealed class ShadedFragmentCounter : IDisposable
{
    private const uint GlSamplesPassed = 0x8914;
    private const uint GlQueryResult = 0x8866;

    // Two queries in turn: a frame's result is read a frame later, when the driver has it.
    private readonly uint[] _queries = new uint[2];
    private readonly bool[] _pendingGameplay = new bool[2];
    private readonly double[] _pendingSeconds = new double[2];
    private readonly bool[] _pending = new bool[2];
    private readonly StreamWriter _writer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _current;

    private ShadedFragmentCounter(StreamWriter writer)
    {
        _writer = writer;
        unsafe
        {
            fixed (uint* q = _queries)
                GlQueries.Gen(_queries.Length, q);
        }
    }

    /// <summary>The counter the environment asks for, or null (not asked, not Linux, or no GL queries here).</summary>
    public static ShadedFragmentCounter? FromEnvironment(TextWriter stderr)
    {
        string? path = Environment.GetEnvironmentVariable("BOWLINE_FRAGMENT_COUNTS");
        if (string.IsNullOrEmpty(path) || !OperatingSystem.IsLinux())
            return null;
        try
        {
            return new ShadedFragmentCounter(new StreamWriter(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            stderr.WriteLine($"bowline: BOWLINE_FRAGMENT_COUNTS: cannot count into {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts counting the frame about to be drawn.</summary>
    public void Begin(bool gameplay)
    {
        ReadBack(_current);
        _pendingGameplay[_current] = gameplay;
        _pendingSeconds[_current] = _clock.Elapsed.TotalSeconds;
        GlQueries.Begin(GlSamplesPassed, _queries[_current]);
    }

    /// <summary>Stops counting the frame just drawn.</summary>
    public void End()
    {
        GlQueries.End(GlSamplesPassed);
        _pending[_current] = true;
        _current ^= 1;
    }

    private unsafe void ReadBack(int slot)
    {
        if (!_pending[slot])
            return;
        ulong samples = 0;
        GlQueries.GetResult(_queries[slot], GlQueryResult, &samples);
        _pending[slot] = false;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_pendingSeconds[slot]:F4} {(_pendingGameplay[slot] ? 1 : 0)} {samples}"));
    }

    public void Dispose()
    {
        ReadBack(_current ^ 1);
        unsafe
        {
            fixed (uint* q = _queries)
                GlQueries.Delete(_queries.Length, q);
        }

        _writer.Dispose();
    }
}
