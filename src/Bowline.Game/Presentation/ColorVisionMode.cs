namespace Bowline.Game.Presentation;

/// <summary>The colour-blind palettes: for players without working red (protanopia), green (deuteranopia) or blue (tritanopia) cones.</summary>
public enum ColorVisionMode
{
    Normal = 0,
    Deuteranopia = 1,
    Protanopia = 2,
    Tritanopia = 3,
}
