using Bowline.Engine.Logging;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Sound and vibration switches and the privacy-policy link. The toggles show the stored values
/// whenever the popup opens; each change clicks and stores.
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

    /// <summary>The address the privacy button opens (from the UI configuration).</summary>
    public string privacyPolicyUrl = VantorelPrivacyURL;

    private bool _bound;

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
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        if (vibrationToggle != null)
            vibrationToggle.IsOn = HapticManager.IsVibrationEnabled;
        if (soundToggle != null)
            soundToggle.IsOn = AudioManager.IsSoundEnabled;
        vibrationToggle?.GetComponent<ImageToggle>()?.Refresh();
        soundToggle?.GetComponent<ImageToggle>()?.Refresh();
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
            Log.Warning(UnsafePrivacyAddressWarning);
            return;
        }

        GameServices.Browser?.Open(privacyPolicyUrl);
    }

    private void OnVibrationChanged(bool value)
    {
        AudioManager.PlaySound(SoundID.Button);
        HapticManager.IsVibrationEnabled = value;
    }

    private void OnSoundChanged(bool value)
    {
        AudioManager.PlaySound(SoundID.Button);
        AudioManager.IsSoundEnabled = value;
    }
}
