using Bowline.Engine;

namespace Bowline.Game.Utilities;

/// <summary>Timers owned by a behaviour: they stop when it is destroyed.</summary>
public static class TimerExtensions
{
    public static Bowline.Engine.Timers.Timer AttachTimer(this Behaviour behaviour, float duration, Action onComplete, bool useRealTime = false) =>
        behaviour.World.Timers.Register(duration, onComplete, behaviour, useRealTime);
}
