using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Game.Autoplay;

namespace Bowline.Game.Composition;

/// <summary>
/// Runs one frame of a world, the same for the window, the headless run, the balance report's
/// worlds and the full-game tests: sample the input, let the autopilot write its pointer, show the final input to the tap, step,
/// clear the one-frame input flags, and measure the step once. The window draws after it.
/// </summary>
public sealed class FrameDriver
{
    /// <summary>The step of runs without a window: 1/60 s, as fast as the machine goes.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    public FrameDriver(World world, IInputSource? input = null, Autopilot? autopilot = null, FrameRecorder? recorder = null)
    {
        World = world;
        Input = input;
        Autopilot = autopilot;
        Recorder = recorder;
    }

    public World World { get; }

    /// <summary>The host's input (the window's mouse and keys, a test's script); null for none.</summary>
    public IInputSource? Input { get; }

    /// <summary>The built-in player of --autoplay; it writes the pointer after the host's input.</summary>
    public Autopilot? Autopilot { get; }

    public FrameRecorder? Recorder { get; }

    /// <summary>Records or checks the frames (replays); null for none.</summary>
    public IFrameTap? Tap { get; set; }

    public int Frames { get; private set; }

    /// <summary>Raised once the frame's input is final, before the world steps (the window's focus reaches the game here).</summary>
    public event Action? InputSampled;

    /// <summary>Raised after each frame (the world not stepping), for run bookkeeping that looks at the finished frame.</summary>
    public event Action? FrameEnded;

    public void RunFrame(float deltaTime = FixedStepSeconds)
    {
        Input?.Sample(World);
        Autopilot?.Feed(World);
        InputSampled?.Invoke();
        Tap?.InputReady(World, deltaTime);
        Recorder?.BeginStep();
        World.Step(deltaTime);
        Recorder?.EndStep();
        World.Input.ClearFrameFlags();
        Frames++;
        Tap?.Stepped(World, Frames);
        FrameEnded?.Invoke();
    }

    /// <summary>Runs fixed steps until <paramref name="isDone"/> (asked before each frame) holds or the cancel token fires.</summary>
    public void RunUntil(Func<bool> isDone, CancellationToken cancel = default)
    {
        while (!isDone() && !cancel.IsCancellationRequested)
            RunFrame();
    }
}
