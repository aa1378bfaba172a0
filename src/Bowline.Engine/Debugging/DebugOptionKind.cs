namespace Bowline.Engine.Debugging;

/// <summary>How the panel shows and edits an option.</summary>
public enum DebugOptionKind
{
    Button = 0,
    Integer = 1,
    Float = 2,
    Boolean = 3,
}
