using Bowline.Engine;
using Bowline.Game.Utilities.Autoplay;

namespace Bowline.Desktop.Session;

/// <summary>Feeds the built-in autopilot's pointer into the world each frame.</summary>
public sealed class AutopilotInput : IFrameInput
{
    private AutopilotInput()
    {
    }

    public Autopilot Pilot { get; } = new();

    public static AutopilotInput Create() => new();

    public void Feed(World world) => Pilot.Feed(world);
}
