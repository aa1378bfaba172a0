using Bowline.Engine;
using Bowline.Game.Autoplay;

namespace Bowline.Desktop.Session;

/// <summary>Feeds the built-in autopilot's pointer into the world each frame, after the host's own input.</summary>
public sealed class AutopilotInput : IFrameInput
{
    private AutopilotInput(Autopilot autopilot)
    {
        Autopilot = autopilot;
    }

    public Autopilot Autopilot { get; }

    public static AutopilotInput Create() => new(new Autopilot());

    public void Feed(World world) => Autopilot.Feed(world);
}
