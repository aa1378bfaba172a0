using Bowline.Game.Presentation;

namespace Bowline.Game.Content;

/// <summary>Everything the game loaded from its content folder, checked.</summary>
public sealed class ShippedContent
{
    public ShippedContent(string directory, GameContent game, AudioConfigs audio, UiConfigs ui)
    {
        Directory = directory;
        Game = game;
        Audio = audio;
        Ui = ui;
    }

    public string Directory { get; }

    /// <summary>Configuration, levels and upgrade items.</summary>
    public GameContent Game { get; }

    public AudioConfigs Audio { get; }

    public UiConfigs Ui { get; }
}
