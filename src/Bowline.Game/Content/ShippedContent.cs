namespace Bowline.Game.Content;

/// <summary>Everything the game loaded from its content folder, checked.</summary>
public sealed class ShippedContent
{
    public ShippedContent(string directory, GameContent game)
    {
        Directory = directory;
        Game = game;
    }

    public string Directory { get; }

    public GameContent Game { get; }
}
