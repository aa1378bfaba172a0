/*
 * Binds a set of optional buttons and labels to the world's AccessibilitySettings, which holds the
 * values; the panel itself keeps only a flag for its click handlers. A click plays the button
 * sound, changes the settings object, whose setters write to the store, and then calls Show to
 * redraw the labels from what was actually kept. Opening the panel reloads the settings first, so
 * the same redraw also picks up stored values changed elsewhere.
 */
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// Opened from the settings popup, over it: the colour-blind palette (stepped through with the
/// arrows or a pad's shoulder buttons), reduced motion and the text size. Each change clicks and stores at once;
/// the controls show the stored values whenever the popup is visible.
/// </summary>
public sealed class AccessibilityPopup : UIPanel
{
    /// <summary>
    /// Indexed by the numeric value of ColorVisionMode, so the order must match that enum; the
    /// length also sets where stepping wraps.
    /// </summary>
    public static readonly string[] ColorVisionNames = { "Normal", "Deuteranopia", "Protanopia", "Tritanopia" };

    public Button? closeButton;
    public Button? colorVisionDownButton;
    public Button? colorVisionUpButton;
    public Text? colorVisionText;
    public Button? reduceMotionButton;
    public Text? reduceMotionText;
    public Button? textSizeDownButton;
    public Button? textSizeUpButton;
    public Text? textSizeText;

    /// <summary>
    /// Keeps a repeated initialisation from subscribing the handlers twice, which would make one
    /// click step two places or toggle reduced motion straight back.
    /// </summary>
    private bool _bound;

    protected override void OnInitialize()
    {
        if (_bound)
            return;
        _bound = true;
        if (closeButton != null)
            closeButton.OnClick += OnCloseClicked;
        if (colorVisionDownButton != null)
            colorVisionDownButton.OnClick += OnColorVisionDown;
        if (colorVisionUpButton != null)
            colorVisionUpButton.OnClick += OnColorVisionUp;
        if (reduceMotionButton != null)
            reduceMotionButton.OnClick += OnReduceMotionClicked;
        if (textSizeDownButton != null)
            textSizeDownButton.OnClick += OnTextSizeDown;
        if (textSizeUpButton != null)
            textSizeUpButton.OnClick += OnTextSizeUp;
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        AccessibilitySettings.Of(World).Reload();
        Show();
    }

    /// <summary>Steps the palette: -1 back, +1 on, wrapping round.</summary>
    public void StepColorVision(int step)
    {
        AudioManager.PlaySound(SoundID.Button);
        AccessibilitySettings settings = AccessibilitySettings.Of(World);
        int count = ColorVisionNames.Length;
        // The remainder keeps the sign of a negative number in C#, hence the added count: from
        // Normal (0), step -1 gives -1, then 3, Tritanopia; from 3, step +1 gives 4, then 0.
        settings.ColorVision = (ColorVisionMode)((((int)settings.ColorVision + step) % count + count) % count);
        Show();
    }

    private void OnColorVisionDown() => StepColorVision(-1);

    private void OnColorVisionUp() => StepColorVision(1);

    private void OnReduceMotionClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        AccessibilitySettings settings = AccessibilitySettings.Of(World);
        settings.ReduceMotion = !settings.ReduceMotion;
        Show();
    }

    private void OnTextSizeDown() => StepTextSize(-1);

    private void OnTextSizeUp() => StepTextSize(1);

    private void StepTextSize(int step)
    {
        AudioManager.PlaySound(SoundID.Button);
        // Unlike the palette this does not wrap: the settings clamp the step at the smallest and
        // largest size.
        AccessibilitySettings.Of(World).StepTextScale(step);
        Show();
    }

    private void OnCloseClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        HidePanel();
    }

    private void Show()
    {
        AccessibilitySettings settings = AccessibilitySettings.Of(World);
        colorVisionText?.SetText(ColorVisionNames[(int)settings.ColorVision]);
        reduceMotionText?.SetText(settings.ReduceMotion ? "On" : "Off");
        float scale = settings.TextScale;
        // The invariant culture keeps the decimal point in every locale, as in "1.15x".
        textSizeText?.SetText(scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x");
        // Exact float comparison works because the settings only hold members of TextScales: at
        // 0.85 the down button goes dead, at 1.5 the up button.
        if (textSizeDownButton != null)
            textSizeDownButton.Interactable = scale > AccessibilitySettings.TextScales[0];
        if (textSizeUpButton != null)
            textSizeUpButton.Interactable = scale < AccessibilitySettings.TextScales[^1];
    }
}
