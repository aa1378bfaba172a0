namespace Bowline.Engine.Rendering;

/// <summary>Whether particles stay where they were born (World) or move with their system's object (Local).</summary>
public enum SimulationSpace
{
    World,
    Local,
}
