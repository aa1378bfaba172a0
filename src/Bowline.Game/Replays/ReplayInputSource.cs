using Bowline.Engine;
using Bowline.Engine.Input;

namespace Bowline.Game.Replays;

/// <summary>Plays a recording's frames back as the host's input, one per frame, with each frame's recorded step time.</summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly FrameInput[] _frames;

    public ReplayInputSource(FrameInput[] frames)
    {
        _frames = frames;
    }

    /// <summary>The next frame to play, counting from 0.</summary>
    public int Position { get; private set; }

    public int Count => _frames.Length;

    public bool AtEnd => Position >= _frames.Length;

    /// <summary>The step time of the next frame (what to hand the driver).</summary>
    public float NextDeltaTime => _frames[Position].DeltaTime;

    public FrameInput FrameAt(int index) => _frames[index];

    public void Sample(World world)
    {
        if (AtEnd)
            return;
        _frames[Position].Apply(world);
        Position++;
    }
}
