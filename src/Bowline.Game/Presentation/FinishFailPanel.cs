/*
 * Subscribes the retry button once, however often Awake runs, and turns a click into a gameplay
 * retry on the game manager, followed by the button sound.
 */
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The level-failed screen: one retry button.</summary>
public sealed class FinishFailPanel : UIPanel
{
    public Button? retryButton;

    private bool _bound;

    protected override void Awake()
    {
        if (_bound)
            return;
        _bound = true;
        if (retryButton != null)
            retryButton.OnClick += RetryButtonClicked;
    }

    public void RetryButtonClicked()
    {
        GameManager?.RetryGameplay();
        AudioManager.PlaySound(SoundID.Button);
    }
}
