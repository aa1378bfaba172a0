using System.Diagnostics;
using System.Runtime;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Composition;

/// <summary>
/// Measures the frames a <see cref="FrameDriver"/> runs, once each: the game step's CPU time and
/// allocation in gameplay, the start-up and level swaps, and (from the window) the drawing time.
/// Allocation is counted on the calling thread, so one recorder per world per thread is exact.
/// </summary>
public sealed class FrameRecorder
{
    /// <summary>Frames of each level skipped before allocation is counted (warm-up, level build).</summary>
    public const int WarmupFramesPerLevel = 60;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Stopwatch _stepWatch = new();
    private readonly List<double> _updateMs;
    private readonly List<double> _drawMs;
    private readonly List<int> _updateFrames;
    private readonly List<double> _jitMs;
    private readonly List<int> _collections;
    private readonly List<double> _levelBuildMs = new();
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

    /// <param name="keepFrameTimes">Keep every gameplay frame's times (for percentiles); off for open-ended runs, which must not grow a list per frame.</param>
    public FrameRecorder(bool keepFrameTimes)
    {
        KeepFrameTimes = keepFrameTimes;
        _updateMs = new List<double>(keepFrameTimes ? 1 << 16 : 0);
        _drawMs = new List<double>(keepFrameTimes ? 1 << 16 : 0);
        _updateFrames = new List<int>(keepFrameTimes ? 1 << 16 : 0);
        _jitMs = new List<double>(keepFrameTimes ? 1 << 16 : 0);
        _collections = new List<int>(keepFrameTimes ? 1 << 16 : 0);
        _onStateChanged = OnStateChanged;
    }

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
            _levelBuildMs.Add(updateMs);
        }

        _levelBuiltThisFrame = false;
        if (KeepFrameTimes && _lastFrameWasGameplay)
        {
            _updateMs.Add(updateMs);
            _updateFrames.Add(_frame);
            _jitMs.Add((JitInfo.GetCompilationTime(currentThread: true) - _jitBefore).TotalMilliseconds);
            _collections.Add(GC.CollectionCount(0) - _gcBefore);
        }
    }

    /// <summary>
    /// Each kept gameplay frame, one a line: its number (counting from 1), game-step time, the part
    /// of it the JIT compiler took on this thread and the collections that ran in it (which frames
    /// make <c>updateMsMax</c>, and why). Call before <see cref="Summarize"/>, whose percentiles sort the times.
    /// </summary>
    public void WriteFrameTimes(TextWriter writer)
    {
        for (int i = 0; i < _updateMs.Count; i++)
            writer.WriteLine(FormattableString.Invariant($"{_updateFrames[i]} {_updateMs[i]:F4} {_jitMs[i]:F4} {_collections[i]}"));
    }

    /// <summary>The window's drawing time of the frame that just ran.</summary>
    public void RecordDraw(double drawMs)
    {
        if (KeepFrameTimes && _lastFrameWasGameplay)
            _drawMs.Add(drawMs);
    }

    public FrameStatistics Summarize() => new()
    {
        WallSeconds = _wall.Elapsed.TotalSeconds,
        StartupMs = _startupMs < 0 ? double.NaN : _startupMs,
        UpdateMsP50 = Percentile.NearestRank(_updateMs, 50),
        UpdateMsP99 = Percentile.NearestRank(_updateMs, 99),
        UpdateMsMax = _updateMs.Count == 0 ? 0 : Max(_updateMs),
        HasDraw = _drawMs.Count > 0,
        DrawMsP50 = Percentile.NearestRank(_drawMs, 50),
        DrawMsP99 = Percentile.NearestRank(_drawMs, 99),
        LevelBuildMsMax = _levelBuildMs.Count == 0 ? double.NaN : Max(_levelBuildMs),
        AllocatedBytesPerFrame = _measuredGameplayFrames == 0 ? 0 : (double)_allocatedInGameplay / _measuredGameplayFrames,
        Gen0Collections = _gen0InGameplay,
    };

    private static double Max(List<double> values)
    {
        double max = double.MinValue;
        for (int i = 0; i < values.Count; i++)
            max = Math.Max(max, values[i]);
        return max;
    }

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
