using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// Moves around the screens without a mouse: the D-pad, the left stick or the arrow keys move the
/// focus between the buttons that can be reached, the pad's A (or Enter, Space) confirms, and a
/// ring shows where the focus is while keys or a pad are in use. During play nothing is focused,
/// so the pad steers; once paused, or on any other screen, it navigates. The shoulder buttons step
/// the steering sensitivity while the settings popup is open, and the palette in the accessibility popup.
/// </summary>
public sealed class PadNavigator : Behaviour
{
    /// <summary>A held direction repeats after this long, then every <see cref="RepeatInterval"/>, in real time (the pause stops the game clock).</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.15f;
    public const float RingPadding = 14f;

    public GameManager? gameManager;
    public PauseController? pauseController;
    public SettingsPopup? settingsPopup;
    public AccessibilityPopup? accessibilityPopup;
    public EventSystem? eventSystem;

    /// <summary>The ring drawn around the focused control.</summary>
    public Image? focusRing;

    private Vector2 _heldDirection;
    private float _repeatTimer;

    /// <summary>Whether keys and the pad move the focus now (everywhere but unpaused play).</summary>
    public bool IsNavigating =>
        gameManager == null || gameManager.CurrentGameState != GameState.Gameplay || (pauseController != null && pauseController.IsPaused);

    protected override void Update()
    {
        if (eventSystem == null)
            return;
        InputState input = World.Input;
        bool debugPanelOpen = DebugOptionsRegistry.Of(World).IsVisible;
        ControlBindings bindings = ControlBindings.Of(World);
        if (bindings.IsListening)
            return;
        // The debug panel moves the focus over its own rows while it is open.
        if (debugPanelOpen)
        {
            _heldDirection = Vector2.Zero;
            return;
        }

        if (!IsNavigating)
        {
            eventSystem.FocusVisible = false;
            eventSystem.Select(null);
            _heldDirection = Vector2.Zero;
            return;
        }

        if (input.LastDevice == InputDevice.Mouse)
            eventSystem.FocusVisible = false;
        else if (input.LastDevice == InputDevice.Pad)
            eventSystem.FocusVisible = true;

        Vector2 direction = DirectionOf(input);
        if (direction != Vector2.Zero)
        {
            eventSystem.FocusVisible = true;
            bool fresh = direction != _heldDirection;
            _repeatTimer -= World.Time.UnscaledDeltaTime;
            if (fresh || _repeatTimer <= 0f)
            {
                _repeatTimer = fresh ? RepeatDelay : RepeatInterval;
                if (!fresh || eventSystem.SelectedSelectable != null)
                    eventSystem.Navigate(direction);
                else
                    eventSystem.EnsureSelection();
            }
        }

        _heldDirection = direction;

        if (bindings.ConsumeDown(input, ControlAction.Confirm) || (eventSystem.FocusVisible && input.ConsumeKeyDown(Key.Space)))
        {
            eventSystem.FocusVisible = true;
            eventSystem.Submit();
        }

        if (accessibilityPopup != null && accessibilityPopup.IsShown)
        {
            if (input.ConsumePadButtonDown(PadButton.LeftShoulder))
                accessibilityPopup.StepColorVision(-1);
            if (input.ConsumePadButtonDown(PadButton.RightShoulder))
                accessibilityPopup.StepColorVision(1);
        }
        else if (settingsPopup != null && settingsPopup.IsShown)
        {
            if (input.ConsumePadButtonDown(PadButton.LeftShoulder))
                settingsPopup.steeringDownButton?.Submit();
            if (input.ConsumePadButtonDown(PadButton.RightShoulder))
                settingsPopup.steeringUpButton?.Submit();
        }

        if (eventSystem.FocusVisible)
            eventSystem.EnsureSelection();
    }

    protected override void LateUpdate() => PlaceRing();

    private void PlaceRing()
    {
        if (focusRing == null)
            return;
        Selectable? selected = eventSystem?.SelectedSelectable;
        RectTransform? target = selected?.GetComponent<RectTransform>();
        bool show = eventSystem != null && eventSystem.FocusVisible && target != null && !DebugOptionsRegistry.Of(World).IsVisible;
        if (focusRing.GameObject.ActiveSelf != show)
            focusRing.GameObject.SetActive(show);
        if (!show)
            return;
        Rect r = target!.GetWorldRect();
        RectTransform ring = focusRing.RectTransform;
        RectTransform? layer = ring.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        Vector2 origin = layer?.GetWorldRect().Min ?? Vector2.Zero;
        ring.AnchoredPosition = r.Center - origin;
        ring.SizeDelta = new Vector2(r.Width + 2f * RingPadding, r.Height + 2f * RingPadding);
        focusRing.CornerRadius = MathF.Min(r.Width, r.Height) * 0.3f + RingPadding;
        // A slow pulse draws the eye without moving anything.
        float pulse = 0.85f + 0.15f * MathF.Sin((float)World.Time.UnscaledTime * 5f);
        focusRing.OutlineColor = FocusColor.WithAlpha(pulse);
    }

    public static readonly Color FocusColor = Color.FromBytes(255, 236, 64);

    /// <summary>The direction the D-pad, the arrow keys or the left stick point (one axis at a time), or zero.</summary>
    public static Vector2 DirectionOf(InputState input)
    {
        Vector2 d = Vector2.Zero;
        if (input.GetPadButton(PadButton.DPadUp) || input.GetKey(Key.Up))
            d.Y += 1f;
        if (input.GetPadButton(PadButton.DPadDown) || input.GetKey(Key.Down))
            d.Y -= 1f;
        if (input.GetPadButton(PadButton.DPadLeft) || input.GetKey(Key.Left))
            d.X -= 1f;
        if (input.GetPadButton(PadButton.DPadRight) || input.GetKey(Key.Right))
            d.X += 1f;
        if (d != Vector2.Zero)
            return d;
        Vector2 stick = input.PadStick;
        if (stick.LengthSquared() < InputState.PadActivityThreshold * InputState.PadActivityThreshold)
            return Vector2.Zero;
        // The stick counts as the D-pad direction it leans towards most.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }
}
