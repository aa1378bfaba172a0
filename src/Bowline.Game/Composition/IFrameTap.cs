using Bowline.Engine;

namespace Bowline.Game.Composition;

/// <summary>
/// Looks at each frame the <see cref="FrameDriver"/> runs at two fixed points: once the input
/// is final (the host's sample and the autopilot's pointer), right before the world steps, and
/// right after the step. Replays record and check frames here.
/// </summary>
public interface IFrameTap
{
    void InputReady(World world, float deltaTime);

    /// <summary><paramref name="frame"/> counts the frames run so far, this one included.</summary>
    void Stepped(World world, int frame);
}
