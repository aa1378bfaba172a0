namespace Bowline.Engine;

/// <summary>A world's clock: scaled and unscaled time, the time scale and the frame count.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary><see cref="Time"/> as the float components keep their timers in.</summary>
    public float TimeSinceStart => (float)Time;

    /// <summary><see cref="UnscaledTime"/> as a float.</summary>
    public float UnscaledTimeSinceStart => (float)UnscaledTime;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 pauses the game, real-time callbacks still run.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a non-negative number.");
            _timeScale = value;
        }
    }

    /// <summary>Longest frame the clock accepts; a stall (a debugger, a dragged window) must not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 10f;

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
