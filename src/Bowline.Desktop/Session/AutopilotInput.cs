using Bowline.Engine;

namespace Bowline.Desktop.Session;

/// <summary>Feeds the built-in autopilot's pointer into the world each frame.</summary>
public sealed class AutopilotInput : IFrameInput
{
    private AutopilotInput()
    {
    }

    public static AutopilotInput Create() => new();

    public void Feed(World world)
    {
    }
}
