/*
 * Pairs a name with its colours; the constructor turns a null array into an empty one before
 * counting it.
 */
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Presentation;

/// <summary>A named set of colours.</summary>
public sealed class ColorPalette
{
    public ColorPalette(string name, Color[] colors)
    {
        Name = name;
        Colors = colors ?? Array.Empty<Color>();
        ColorsCount = Colors.Length;
    }

    public string Name;
    public Color[] Colors;
    public int ColorsCount;
}
