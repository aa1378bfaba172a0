using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// The controls page, opened from the settings popup over it: one row per action with its
/// keyboard key and its pad button. Choosing a cell waits for the next key (or pad button) and
/// binds it; a key another action had is swapped onto that action. Waiting ends after a few
/// seconds without a press. Reset puts every action back on its default.
/// </summary>
public sealed class ControlsPopup : UIPanel
{
    public const float ListenSeconds = 5f;

    public static readonly string[] ActionNames = { "Steer left", "Steer right", "Pause", "Confirm", "Back" };

    public Button? closeButton;
    public Button? resetButton;

    /// <summary>The line naming the buttons that rebind and close.</summary>
    public PromptText? legend;
    public Button[] keyButtons = Array.Empty<Button>();
    public Text[] keyTexts = Array.Empty<Text>();
    public Button[] padButtons = Array.Empty<Button>();
    public Text[] padTexts = Array.Empty<Text>();

    private bool _bound;
    private int _listenAction = -1;
    private bool _listenPad;
    private float _listenLeft;
    private int _listenFrame;
    private int _shownVersion = -1;
    private GlyphStyle _shownStyle = (GlyphStyle)(-1);

    /// <summary>The action waiting for a key or button, or null.</summary>
    public ControlAction? Listening => _listenAction < 0 ? null : (ControlAction)_listenAction;

    public bool ListeningForPad => _listenPad;

    protected override void OnInitialize()
    {
        if (_bound)
            return;
        _bound = true;
        if (closeButton != null)
            closeButton.OnClick += OnCloseClicked;
        if (resetButton != null)
            resetButton.OnClick += OnResetClicked;
        for (int i = 0; i < keyButtons.Length; i++)
        {
            int action = i;
            keyButtons[i].OnClick += () => StartListening(action, false);
        }

        for (int i = 0; i < padButtons.Length; i++)
        {
            int action = i;
            padButtons[i].OnClick += () => StartListening(action, true);
        }
    }

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        ControlBindings.Of(World).Reload();
        _shownVersion = -1;
        Refresh();
    }

    protected override void OnHidePanel()
    {
        base.OnHidePanel();
        StopListening();
    }

    public void StartListening(int action, bool pad)
    {
        AudioManager.PlaySound(SoundID.Button);
        _listenAction = action;
        _listenPad = pad;
        _listenLeft = ListenSeconds;
        // The press that chose the cell must not bind itself.
        _listenFrame = World.Time.FrameCount;
        ControlBindings.Of(World).IsListening = true;
        _shownVersion = -1;
        Refresh();
    }

    protected override void Update()
    {
        if (!IsShown)
            return;
        if (_listenAction >= 0 && World.Time.FrameCount > _listenFrame)
            Listen();
        Refresh();
    }

    private void Listen()
    {
        InputState input = World.Input;
        ControlBindings bindings = ControlBindings.Of(World);
        var action = (ControlAction)_listenAction;
        _listenLeft -= World.Time.UnscaledDeltaTime;
        if (_listenPad)
        {
            for (PadButton b = PadButton.None + 1; b < PadButton.Count; b++)
            {
                if (input.ConsumePadButtonDown(b))
                {
                    bindings.BindButton(action, b);
                    StopListening();
                    return;
                }
            }
        }
        else
        {
            for (Key k = Key.None + 1; k < Key.Count; k++)
            {
                // F1, F2 and F11 belong to the debug panel, its drawing and fullscreen.
                if (k is Key.F1 or Key.F2 or Key.F11)
                    continue;
                if (input.ConsumeKeyDown(k))
                {
                    bindings.BindKey(action, k);
                    StopListening();
                    return;
                }
            }
        }

        if (_listenLeft <= 0f || input.PointerDown)
            StopListening();
    }

    private void StopListening()
    {
        if (_listenAction < 0)
            return;
        _listenAction = -1;
        _shownVersion = -1;
        if (World != null)
            ControlBindings.Of(World).IsListening = false;
    }

    private void Refresh()
    {
        ControlBindings bindings = ControlBindings.Of(World);
        GlyphStyle style = GlyphStyles.Of(World.Input);
        if (bindings.Version == _shownVersion && style == _shownStyle)
            return;
        _shownVersion = bindings.Version;
        _shownStyle = style;
        for (int i = 0; i < keyTexts.Length && i < (int)ControlAction.Count; i++)
        {
            bool waiting = _listenAction == i && !_listenPad;
            keyTexts[i].SetText(waiting ? "Press a key" : ControlBindings.NameOf(bindings.KeyOf((ControlAction)i)));
        }

        for (int i = 0; i < padTexts.Length && i < (int)ControlAction.Count; i++)
        {
            bool waiting = _listenAction == i && _listenPad;
            padTexts[i].SetText(waiting ? "Press a button" : ControlBindings.NameOf(bindings.ButtonOf((ControlAction)i), style == GlyphStyle.PlayStation));
        }
    }

    private void OnResetClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        StopListening();
        ControlBindings.Of(World).ResetToDefaults();
    }

    private void OnCloseClicked()
    {
        AudioManager.PlaySound(SoundID.Button);
        HidePanel();
    }
}
