using System.Globalization;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// Sound and vibration switches, the steering sensitivity and the privacy-policy link. The
/// controls show the stored values whenever the popup is visible; each change clicks and stores.
/// </summary>
public sealed class SettingsPopup : UIPanel
{
    /// <summary>The publisher's privacy-policy page, unless the UI configuration names another https address.</summary>
    public const string VantorelPrivacyURL = UiConfigs.DefaultPrivacyPolicyUrl;

    public const string UnsafePrivacyAddressWarning = "SettingsPopup : The privacy address is not an https address; it is not opened.";

    public Button? closeButton;
    public Button? privacyPolicyButton;
    public Toggle? vibrationToggle;
    public Toggle? soundToggle;

    /// <summary>Steps the steering sensitivity down and up; the text shows it.</summary>
    public Button? steeringDownButton;
    public Button? steeringUpButton;
    public Text? steeringValueText;

    /// <summary>Opens the accessibility popup over this one.</summary>
    public Button? accessibilityButton;
    public AccessibilityPopup? accessibilityPopup;

    /// <summary>Opens the controls page over this one.</summary>
    public Button? controlsButton;
    public ControlsPopup? controlsPopup;

    /// <summary>Tells the player what the privacy button did (and the address, when no browser opened).</summary>
    public Text? privacyMessageText;

    /// <summary>The address the privacy button opens (from the UI configuration).</summary>
    public string privacyPolicyUrl = VantorelPrivacyURL;

    private bool _bound;
    private float _shownSensitivity = -1f;

    protected override void OnInitialize()
    {
        if (_bound)
            return;
        _bound = true;
        if (closeButton != null)
            closeButton.OnClick += OnCloseClicked;
        if (privacyPolicyButton != null)
            privacyPolicyButton.OnClick += OnPrivacyClicked;
        if (vibrationToggle != null)
            vibrationToggle.OnValueChanged += OnVibrationChanged;
        if (soundToggle != null)
            soundToggle.OnValueChanged += OnSoundChanged;
        if (steeringDownButton != null)
            steeringDownButton.OnClick += OnSteeringDownClicked;
        if (steeringUpButton != null)
            steeringUpButton.OnClick += OnSteeringUpClicked;
        if (accessibilityButton != null)
            accessibilityButton.OnClick += OnAccessibilityClicked;
        if (controlsButton != null)
            controlsButton.OnClick += OnControlsClicked;
    }

    private void OnAccessibilityClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        if (accessibilityPopup == null)
            return;
        if (!accessibilityPopup.IsInitialized)
            accessibilityPopup.Initialize(GameManager);
        accessibilityPopup.ShowPanel();
    }

    private void OnControlsClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        if (controlsPopup == null)
            return;
        if (!controlsPopup.IsInitialized)
            controlsPopup.Initialize(GameManager);
        controlsPopup.ShowPanel();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        if (controlsPopup != null && controlsPopup.IsShown)
            controlsPopup.HidePanel();
        // The accessibility popup belongs to this one and goes with it.
        if (accessibilityPopup != null && accessibilityPopup.IsShown)
            accessibilityPopup.HidePanel();
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        if (vibrationToggle != null)
            vibrationToggle.IsOn = HapticManager.IsVibrationEnabledIn(World);
        if (soundToggle != null)
            soundToggle.IsOn = AudioManager.IsSoundEnabledIn(World);
        vibrationToggle?.GetComponent<ImageToggle>()?.Refresh();
        soundToggle?.GetComponent<ImageToggle>()?.Refresh();
        SteeringSettings.Of(World).Reload();
        ShowSteering();
        privacyMessageText?.SetText("");
    }

    protected override void Update()
    {
        if (!IsShown)
            return;
        // The store can change under an open popup (a debug reset): show what it holds, without
        // the click and store that a player's change makes.
        bool vibration = HapticManager.IsVibrationEnabledIn(World);
        if (vibrationToggle != null && vibrationToggle.IsOn != vibration)
        {
            vibrationToggle.SetIsOnWithoutNotify(vibration);
            vibrationToggle.GetComponent<ImageToggle>()?.Refresh();
        }

        bool sound = AudioManager.IsSoundEnabledIn(World);
        if (soundToggle != null && soundToggle.IsOn != sound)
        {
            soundToggle.SetIsOnWithoutNotify(sound);
            soundToggle.GetComponent<ImageToggle>()?.Refresh();
        }
    }

    private void OnCloseClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        HidePanel();
    }

    private void OnPrivacyClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        // The address comes from content: only a plain https address reaches the browser.
        if (!UiConfigs.IsSafeWebAddress(privacyPolicyUrl))
        {
            World.Logger.Warning(UnsafePrivacyAddressWarning);
            privacyMessageText?.SetText("The privacy policy address is not valid.");
            return;
        }

        bool opened = GameServices.Of(World).Browser.Open(privacyPolicyUrl);
        // A desktop without a browser (or a failed opener) must not look like a dead button.
        privacyMessageText?.SetText(opened
            ? "Opening in your browser: " + privacyPolicyUrl
            : "No browser could be opened. Visit " + privacyPolicyUrl);
    }

    private void OnVibrationChanged(bool value)
    {
        AudioManager.PlaySound(SoundID.Button);
        HapticManager.SetVibrationEnabled(World, value);
    }

    private void OnSoundChanged(bool value)
    {
        AudioManager.PlaySound(SoundID.Button);
        AudioManager.SetSoundEnabled(World, value);
    }

    private void OnSteeringDownClicked() => StepSteering(-SteeringSettings.Step);

    private void OnSteeringUpClicked() => StepSteering(SteeringSettings.Step);

    private void StepSteering(float step)
    {
        AudioManager.PlaySound(SoundID.Button);
        SteeringSettings settings = SteeringSettings.Of(World);
        settings.Sensitivity += step;
        ShowSteering();
    }

    private void ShowSteering()
    {
        float value = SteeringSettings.Of(World).Sensitivity;
        if (steeringDownButton != null)
            steeringDownButton.Interactable = value > SteeringSettings.Min;
        if (steeringUpButton != null)
            steeringUpButton.Interactable = value < SteeringSettings.Max;
        if (steeringValueText == null || value == _shownSensitivity)
            return;
        _shownSensitivity = value;
        steeringValueText.SetText(value.ToString("0.00", CultureInfo.InvariantCulture) + "x");
    }
}
