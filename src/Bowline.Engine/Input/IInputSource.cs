namespace Bowline.Engine.Input;

/// <summary>Writes a frame's input (pointer, keys, screen) into a world before it steps: a window's mouse and keys, or a test's script.</summary>
public interface IInputSource
{
    void Sample(World world);
}
