using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>
/// Base of controls. The event system tells it about hover, press and release, and selects it
/// when keys or a pad move the focus; it tints its target graphic for the resulting state each
/// late update. <see cref="Submit"/> is what a pad's confirm button does to the selected control.
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>The graphic tinted for the selection state; defaults to the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Holds the keys' and pad's focus (the event system sets it).</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>Where the focus lands first on a screen: the highest priority wins (a screen's main button).</summary>
    public int NavigationPriority { get; set; }

    /// <summary>Raised when the pointer goes down on this control.</summary>
    public event Action? OnPressed;

    /// <summary>Raised when the pointer that pressed this control goes up, over it or not.</summary>
    public event Action? OnReleased;

    /// <summary>Takes pointer input: interactable, enabled and under no non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || IsSelected ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal void SetHovered(bool value) => IsHovered = value;

    internal void PointerDown()
    {
        IsPressed = true;
        OnPressed?.Invoke();
    }

    internal void PointerUp()
    {
        IsPressed = false;
        OnReleased?.Invoke();
    }

    /// <summary>A press and release over this control.</summary>
    internal void PointerClick() => OnPointerClick();

    /// <summary>Confirms the control from keys or a pad, as a click would; nothing while not interactable.</summary>
    public void Submit()
    {
        if (IsInteractable())
            OnPointerClick();
    }

    protected abstract void OnPointerClick();

    /// <summary>Puts the state's tint on the target graphic now (late update does it every frame).</summary>
    public void ApplyTint()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic == null)
            return;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    protected internal override void LateUpdate() => ApplyTint();

    protected override void OnEnable() => UIRegistry.Of(World).AddSelectable(this);

    protected override void OnDisable()
    {
        UIRegistry.Of(World).RemoveSelectable(this);
        IsSelected = false;
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }

    protected override void OnDestroy()
    {
        OnPressed = null;
        OnReleased = null;
    }
}
