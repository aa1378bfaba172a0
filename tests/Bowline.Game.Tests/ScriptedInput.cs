using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;

namespace Bowline.Game.Tests;

/// <summary>
/// A test's input, written into the world at the start of each frame as the window's mouse and keys
/// are. The pointer, a key or the steer axis is written only once the script has set it, so what
/// else feeds the frame (the autopilot's pointer, a key set straight on the world) is left alone.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _scripted = new bool[(int)Key.Count];
    private Vector2 _position;
    private bool _held;
    private bool _pointerScripted;

    public Vector2 Position
    {
        get => _position;
        set
        {
            _position = value;
            _pointerScripted = true;
        }
    }

    public bool Held
    {
        get => _held;
        set
        {
            _held = value;
            _pointerScripted = true;
        }
    }

    /// <summary>Sideways steering as the arrow keys give it, -1..1; null leaves the world's axis alone.</summary>
    public float? SteerAxis { get; set; }

    /// <summary>A scripted gamepad, fed after the pointer and keys once a test plugs one in.</summary>
    public VirtualPad? Pad { get; set; }

    public void SetKey(Key key, bool held)
    {
        _keys[(int)key] = held;
        _scripted[(int)key] = true;
    }

    public void Sample(World world)
    {
        if (_pointerScripted)
            world.Input.SetPointer(_position, _held);
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_scripted[i])
                world.Input.SetKey((Key)i, _keys[i]);
        }

        if (SteerAxis is float axis)
            world.Input.SteerAxis = axis;
        Pad?.Sample(world);
    }
}
