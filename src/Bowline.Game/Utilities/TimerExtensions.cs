using Bowline.Engine;

namespace Bowline.Game.Utilities;

/// <summary>Timers owned by a behaviour: they stop when it is destroyed.</summary>
public static class TimerExtensions
{
    /// <summary>
    /// A timer of <paramref name="duration"/> seconds that calls <paramref name="onUpdate"/> with
    /// the elapsed time while it runs and <paramref name="onComplete"/> at its end, starts over
    /// when <paramref name="isLooped"/>, and counts real time when <paramref name="useRealTime"/>.
    /// </summary>
    public static Bowline.Engine.Timers.Timer AttachTimer(this Behaviour behaviour, float duration, Action onComplete, Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false) =>
        behaviour.World.Timers.Register(duration, onComplete, behaviour, useRealTime, onUpdate, isLooped);
}
