using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>
/// Base of pointer-driven controls. The event system tells it about hover, press and release;
/// it tints its target graphic for the resulting state each late update.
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

    /// <summary>Raised when the pointer goes down on this control.</summary>
    public event Action? OnPressed;

    /// <summary>Raised when the pointer that pressed this control goes up, over it or not.</summary>
    public event Action? OnReleased;

    /// <summary>Takes pointer input: interactable, enabled and under no non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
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

    protected override void OnDisable()
    {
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
