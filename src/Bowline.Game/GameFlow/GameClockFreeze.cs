using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Who has stopped the game clock. The pause panel, the debug options panel and the level editor's view each hold it
/// while they are open; the clock runs again, at the time scale it had before the first hold,
/// only when the last holder lets go. So neither can start a game the other has stopped.
/// One per world.
/// </summary>
public sealed class GameClockFreeze
{
    private readonly World _world;
    private FreezeReason _holds;
    private float _timeScaleBeforeFreeze = 1f;

    private GameClockFreeze(World world) => _world = world;

    [Flags]
    public enum FreezeReason
    {
        None = 0,
        Pause = 1,
        DebugPanel = 2,

        /// <summary>The level editor's view: patrols and moving obstacles stand where they are placed.</summary>
        Editing = 4,
    }

    public static GameClockFreeze Of(World world)
    {
        GameClockFreeze? freeze = world.GetService<GameClockFreeze>();
        if (freeze == null)
        {
            freeze = new GameClockFreeze(world);
            world.SetService(freeze);
        }

        return freeze;
    }

    public bool IsFrozen => _holds != FreezeReason.None;

    public bool IsHeldBy(FreezeReason reason) => (_holds & reason) != 0;

    /// <summary>The time scale the game runs at once nothing holds the clock.</summary>
    public float RunningTimeScale => IsFrozen ? _timeScaleBeforeFreeze : _world.Time.TimeScale;

    public void Hold(FreezeReason reason)
    {
        if (reason == FreezeReason.None || IsHeldBy(reason))
            return;
        if (!IsFrozen)
            _timeScaleBeforeFreeze = _world.Time.TimeScale;
        _holds |= reason;
        _world.Time.TimeScale = 0f;
    }

    public void Release(FreezeReason reason)
    {
        if (!IsHeldBy(reason))
            return;
        _holds &= ~reason;
        if (!IsFrozen)
            _world.Time.TimeScale = _timeScaleBeforeFreeze;
    }

    /// <summary>Changes the running time scale (slow motion); while frozen it applies when the clock runs again.</summary>
    public void SetRunningTimeScale(float timeScale)
    {
        if (IsFrozen)
            _timeScaleBeforeFreeze = timeScale;
        else
            _world.Time.TimeScale = timeScale;
    }
}
