namespace Bowline.Desktop.Hosting;

/// <summary>Per-frame CPU times in milliseconds, kept in preallocated lists for the run's statistics.</summary>
public sealed class FrameTimings
{
    private readonly List<float> _update;
    private readonly List<float> _draw;
    private float[] _scratch = Array.Empty<float>();

    public FrameTimings(int capacity = 4096)
    {
        _update = new List<float>(capacity);
        _draw = new List<float>(capacity);
    }

    /// <summary>Off for runs that report no statistics: a window left open for hours must not grow a list per frame.</summary>
    public bool IsRecording { get; set; } = true;

    /// <summary>Milliseconds of each frame's world step (and the host's hooks around it).</summary>
    public IReadOnlyList<float> UpdateMs => _update;

    /// <summary>Milliseconds of each frame's drawing on the CPU (window only; empty headless).</summary>
    public IReadOnlyList<float> DrawMs => _draw;

    public void AddUpdate(float ms)
    {
        if (IsRecording)
            _update.Add(ms);
    }

    public void AddDraw(float ms)
    {
        if (IsRecording)
            _draw.Add(ms);
    }

    public void Clear()
    {
        _update.Clear();
        _draw.Clear();
    }

    public float UpdatePercentile(float p) => Percentile(_update, p);

    public float DrawPercentile(float p) => Percentile(_draw, p);

    /// <summary>The nearest-rank percentile (0..100) of the samples from index <paramref name="skip"/> on; 0 when there are none.</summary>
    public float Percentile(IReadOnlyList<float> samples, float p, int skip = 0)
    {
        int n = samples.Count - skip;
        if (n <= 0)
            return 0f;
        if (_scratch.Length < n)
            _scratch = new float[n];
        for (int i = 0; i < n; i++)
            _scratch[i] = samples[skip + i];
        Array.Sort(_scratch, 0, n);
        int rank = (int)MathF.Ceiling(Math.Clamp(p, 0f, 100f) / 100f * n) - 1;
        return _scratch[Math.Clamp(rank, 0, n - 1)];
    }
}
