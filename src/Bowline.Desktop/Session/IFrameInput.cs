using Bowline.Engine;

namespace Bowline.Desktop.Session;

/// <summary>Something that writes a frame's input into the world before it steps (the mouse, or the autopilot).</summary>
public interface IFrameInput
{
    void Feed(World world);
}
