using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>Switches the game into slow motion and back, for scene events.</summary>
public sealed class SlowmoToggler : Behaviour
{
    public const float SlowmoTimeScale = 0.25f;

    public void Slowmo(bool slowmo) => GameClockFreeze.Of(World).SetRunningTimeScale(slowmo ? SlowmoTimeScale : 1f);
}
