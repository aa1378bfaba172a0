namespace Bowline.Game.Levels;

/// <summary>What a level field holds, which decides how the loader reads it and the editor shows it.</summary>
public enum LevelFieldType
{
    Number,
    WholeNumber,
    Boolean,
    Choice,
    Text,
    Point,
    List,
}
