using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;

namespace Bowline.Game.Tests;

/// <summary>A test's pointer: where it is and whether it is held, written into the world each frame.</summary>
public sealed class ScriptedPointer : IInputSource
{
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    public void Sample(World world) => world.Input.SetPointer(Position, Held);
}
