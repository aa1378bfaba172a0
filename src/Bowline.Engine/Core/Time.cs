/*
 * Forwards every access to the GameTime of the calling thread's current world, holding no state
 * itself.
 */
namespace Bowline.Engine;

/// <summary>The clock of the world current on this thread.</summary>
public static class Time
{
    /// <summary>
    /// Throws outside a World.MakeCurrent scope; Step, Construct and Instantiate open one
    /// themselves.
    /// </summary>
    private static GameTime Clock => (World.Current ?? throw new InvalidOperationException("No current world.")).Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeSinceStart => Clock.TimeSinceStart;

    public static float UnscaledTimeSinceStart => Clock.UnscaledTimeSinceStart;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // Affects the current world only, since each World owns its GameTime.
        set => Clock.TimeScale = value;
    }
}
