using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The small pause screen: resume, settings, quit.</summary>
public sealed class PausePanel : UIPanel
{
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;
}
