using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The screen during play: nothing but a pause button, so the road stays in view.</summary>
public sealed class GameplayPanel : UIPanel
{
    public Button? pauseButton;
}
