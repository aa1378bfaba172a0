namespace Bowline.Engine.UI;

/// <summary>A clickable control: a press and release over it raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>Clicks from code (tests, autopilot shortcuts); does nothing while not interactable.</summary>
    public void Click()
    {
        if (IsInteractable())
            OnClick?.Invoke();
    }

    protected override void OnPointerClick() => Click();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnClick = null;
    }
}
