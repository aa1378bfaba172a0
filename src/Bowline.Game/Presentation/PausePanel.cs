using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// The small pause screen: resume, settings, quit. Quit asks first: the three choices make way
/// for a question with its own quit and back buttons.
/// </summary>
public sealed class PausePanel : UIPanel
{
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;

    /// <summary>Holds resume, settings and quit.</summary>
    public GameObject? choices;

    /// <summary>Holds the question, its quit and its back button.</summary>
    public GameObject? quitConfirm;
    public Button? confirmQuitButton;
    public Button? cancelQuitButton;

    /// <summary>The lines naming the buttons of the choices and of the quit question.</summary>
    public PromptText? choicesLegend;
    public PromptText? quitLegend;

    public bool IsConfirmingQuit => quitConfirm != null && quitConfirm.ActiveSelf;

    public void SetConfirmingQuit(bool confirming)
    {
        if (choices != null && choices.ActiveSelf == confirming)
            choices.SetActive(!confirming);
        if (quitConfirm != null && quitConfirm.ActiveSelf != confirming)
            quitConfirm.SetActive(confirming);
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        SetConfirmingQuit(false);
    }
}
