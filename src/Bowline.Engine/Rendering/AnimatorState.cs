namespace Bowline.Engine.Rendering;

/// <summary>A named animation state: how long one pass lasts and whether it repeats.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds for one pass at speed 1; 0 or less finishes at once.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
}
