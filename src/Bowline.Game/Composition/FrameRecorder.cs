using System.Diagnostics;
using System.Runtime;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Composition;

/// <summary>
/// Measures the frames a <see cref="FrameDriver"/> runs, once each: the game step's CPU time and
/// allocation in gameplay, the start-up and level swaps, and (from the window) the drawing time.
/// Allocation is counted on the calling thread, so one recorder per world per thread is exact.
/// Frame times for the percentiles are kept whole up to <see cref="DefaultMaxKeptFrames"/>, then
/// as a uniform sample of every frame so far (reservoir sampling): a run without an end keeps a
/// flat heap, and the maximum stays exact.
/// </summary>
public sealed class FrameRecorder
{
    /// <summary>Frames of each level skipped before allocation is counted (warm-up, level build).</summary>
    public const int WarmupFramesPerLevel = 60;

    /// <summary>Frame times kept for the percentiles: about 18 minutes of play at 60 frames a second, 1.5 MB.</summary>
    public const int DefaultMaxKeptFrames = 1 << 16;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Stopwatch _stepWatch = new();
    private readonly List<double> _updateMs;
    private readonly List<double> _drawMs;
    private readonly List<int> _updateFrames;
    private readonly List<double> _jitMs;
    private readonly List<int> _collections;
    private readonly int _maxKeptFrames;
    // Its own stream: which frames are sampled must never move a gameplay figure.
    private readonly Random _sampler = new(0x5EED);
    private long _updateFramesSeen;
    private long _drawFramesSeen;
    private double _updateMsMax;
    private double _levelBuildMsMax = double.NaN;
    private readonly Action<GameState, GameState> _onStateChanged;
    private GameState _state;
    private int _gameplayFrame;
    private long _allocatedInGameplay;
    private int _measuredGameplayFrames;
    private int _gen0InGameplay;
    private long _allocBefore;
    private int _gen0Before;
    private double _loadingEnteredMs = -1;
    private double _startupMs = -1;
    private bool _menuEnteredThisFrame;
    private bool _levelBuiltThisFrame;
    private bool _measuringThisFrame;
    private bool _lastFrameWasGameplay;
    private int _frame;
    private TimeSpan _jitBefore;
    private int _gcBefore;

    /// <param name="keepFrameTimes">Keep gameplay frame times for the percentiles (at most <paramref name="maxKeptFrames"/> of them, sampled past that).</param>
    /// <param name="maxKeptFrames">The reservoir's size (tests make it small).</param>
    public FrameRecorder(bool keepFrameTimes, int maxKeptFrames = DefaultMaxKeptFrames)
    {
        KeepFrameTimes = keepFrameTimes;
        _maxKeptFrames = Math.Max(1, maxKeptFrames);
        // Grown as frames come, never past the cap.
        _updateMs = new List<double>();
        _drawMs = new List<double>();
        _updateFrames = new List<int>();
        _jitMs = new List<double>();
        _collections = new List<int>();
        _onStateChanged = OnStateChanged;
    }

    /// <summary>Gameplay frame times held now (at most the reservoir's size).</summary>
    public int KeptFrameCount => _updateMs.Count;

    public bool KeepFrameTimes { get; }

    /// <summary>Whether the frame that last stepped began in gameplay (what the frame's figures count as).</summary>
    public bool LastStepWasGameplay => _lastFrameWasGameplay;

    /// <summary>Follows a game's state, which decides what counts as a gameplay frame.</summary>
    public void Track(GameManager gameManager) => gameManager.OnGameStateChanged += _onStateChanged;

    public void Untrack(GameManager gameManager) => gameManager.OnGameStateChanged -= _onStateChanged;

    /// <summary>Called by the driver right before the world steps.</summary>
    public void BeginStep()
    {
        _frame++;
        _lastFrameWasGameplay = _state == GameState.Gameplay;
        _measuringThisFrame = _lastFrameWasGameplay && _gameplayFrame >= WarmupFramesPerLevel;
        if (_measuringThisFrame)
        {
            _gen0Before = GC.CollectionCount(0);
            _allocBefore = GC.GetAllocatedBytesForCurrentThread();
        }

        if (KeepFrameTimes)
        {
            _jitBefore = JitInfo.GetCompilationTime(currentThread: true);
            _gcBefore = GC.CollectionCount(0);
        }

        _stepWatch.Restart();
    }

    /// <summary>Called by the driver right after the world stepped.</summary>
    public void EndStep()
    {
        double updateMs = _stepWatch.Elapsed.TotalMilliseconds;
        if (_measuringThisFrame)
        {
            _allocatedInGameplay += GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
            _gen0InGameplay += GC.CollectionCount(0) - _gen0Before;
            _measuredGameplayFrames++;
        }

        if (_state == GameState.Gameplay)
            _gameplayFrame++;

        if (_menuEnteredThisFrame)
        {
            // The frame that left the loading panel did the real start-up work (remote pass, level build).
            _startupMs = _loadingEnteredMs + updateMs;
            _menuEnteredThisFrame = false;
        }
        else if (_levelBuiltThisFrame)
        {
            // Swapping levels between plays: the old level goes, the next one and its scenery are built.
            _levelBuildMsMax = double.IsNaN(_levelBuildMsMax) ? updateMs : Math.Max(_levelBuildMsMax, updateMs);
        }

        _levelBuiltThisFrame = false;
        if (KeepFrameTimes && _lastFrameWasGameplay)
        {
            _updateMsMax = Math.Max(_updateMsMax, updateMs);
            double jitMs = (JitInfo.GetCompilationTime(currentThread: true) - _jitBefore).TotalMilliseconds;
            int collections = GC.CollectionCount(0) - _gcBefore;
            int slot = ReservoirSlot(ref _updateFramesSeen, _updateMs.Count);
            if (slot == _updateMs.Count)
            {
                _updateMs.Add(updateMs);
                _updateFrames.Add(_frame);
                _jitMs.Add(jitMs);
                _collections.Add(collections);
            }
            else if (slot >= 0)
            {
                _updateMs[slot] = updateMs;
                _updateFrames[slot] = _frame;
                _jitMs[slot] = jitMs;
                _collections[slot] = collections;
            }
        }
    }

    /// <summary>Where the next frame goes: the end while there is room, then a random slot with probability cap/seen (Algorithm R), or -1.</summary>
    private int ReservoirSlot(ref long seen, int count)
    {
        seen++;
        if (count < _maxKeptFrames)
            return count;
        long j = _sampler.NextInt64(seen);
        return j < _maxKeptFrames ? (int)j : -1;
    }

    /// <summary>
    /// Each kept gameplay frame, one a line: its number (counting from 1), game-step time, the part
    /// of it the JIT compiler took on this thread and the collections that ran in it (which frames
    /// make <c>updateMsMax</c>, and why); past the reservoir's size, a sample of them, not in order.
    /// Call before <see cref="Summarize"/>, whose percentiles sort the times.
    /// </summary>
    public void WriteFrameTimes(TextWriter writer)
    {
        for (int i = 0; i < _updateMs.Count; i++)
            writer.WriteLine(FormattableString.Invariant($"{_updateFrames[i]} {_updateMs[i]:F4} {_jitMs[i]:F4} {_collections[i]}"));
    }

    /// <summary>The window's drawing time of the frame that just ran.</summary>
    public void RecordDraw(double drawMs)
    {
        if (!KeepFrameTimes || !_lastFrameWasGameplay)
            return;
        int slot = ReservoirSlot(ref _drawFramesSeen, _drawMs.Count);
        if (slot == _drawMs.Count)
            _drawMs.Add(drawMs);
        else if (slot >= 0)
            _drawMs[slot] = drawMs;
    }

    public FrameStatistics Summarize() => new()
    {
        WallSeconds = _wall.Elapsed.TotalSeconds,
        StartupMs = _startupMs < 0 ? double.NaN : _startupMs,
        UpdateMsP50 = Percentile.NearestRank(_updateMs, 50),
        UpdateMsP99 = Percentile.NearestRank(_updateMs, 99),
        UpdateMsMax = _updateMsMax,
        HasDraw = _drawMs.Count > 0,
        DrawMsP50 = Percentile.NearestRank(_drawMs, 50),
        DrawMsP99 = Percentile.NearestRank(_drawMs, 99),
        LevelBuildMsMax = _levelBuildMsMax,
        AllocatedBytesPerFrame = _measuredGameplayFrames == 0 ? 0 : (double)_allocatedInGameplay / _measuredGameplayFrames,
        Gen0Collections = _gen0InGameplay,
    };

    private void OnStateChanged(GameState previous, GameState next)
    {
        if (next == GameState.Loading && _loadingEnteredMs < 0)
            _loadingEnteredMs = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        if (next == GameState.Menu && _startupMs < 0 && _loadingEnteredMs >= 0)
            _menuEnteredThisFrame = true;
        if (next == GameState.Menu)
            _levelBuiltThisFrame = true;
        if (next == GameState.Gameplay)
            _gameplayFrame = 0;
        _state = next;
    }
}
