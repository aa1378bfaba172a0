namespace Bowline.Game.Presentation;

/// <summary>Where a floating notification lives: a 3D text in the scene or a text on the screen canvas.</summary>
public enum CreationSpace
{
    World = 0,
    UI = 1,
}
