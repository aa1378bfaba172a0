using Bowline.Game.Presentation;

namespace Bowline.Game.Content;

/// <summary>Everything the game loaded from its content folder, checked.</summary>
public sealed class ShippedContent
{
    public ShippedContent(string directory, GameplayContent gameplay, AudioConfigs audio, UiConfigs ui)
    {
        Directory = directory;
        Gameplay = gameplay;
        Audio = audio;
        Ui = ui;
    }

    public string Directory { get; }

    /// <summary>Configuration, levels and upgrade items.</summary>
    public GameplayContent Gameplay { get; }

    public AudioConfigs Audio { get; }

    public UiConfigs Ui { get; }
}
