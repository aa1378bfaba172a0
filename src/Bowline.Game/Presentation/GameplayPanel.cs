using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The screen during play: a pause button and a low strip of the bow's stats, so the road stays in view.</summary>
public sealed class GameplayPanel : UIPanel
{
    public Button? pauseButton;
    public BowStatsWidget? bowStats;
}
