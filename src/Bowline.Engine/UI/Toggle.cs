/*
 * Holds an on/off state and keeps its mark, its group and its listeners in step with it. Clicks,
 * IsOn and SetIsOnWithoutNotify all end in Set, which stores the state, updates the mark, has the
 * group turn the others off, and then raises the event if asked.
 */
namespace Bowline.Engine.UI;

/// <summary>An on/off control; its <see cref="Graphic"/> (a checkmark) is enabled only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            if (value == null)
                return;
            value.Register(this);
            // A toggle that joins while on turns off whichever member was on before.
            if (_isOn)
                value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>Flips the toggle from code, as a click would.</summary>
    public void Click()
    {
        if (!IsInteractable())
            return;
        // Applies to clicks only; code can still turn the last toggle off through IsOn.
        if (_isOn && _group != null && !_group.AllowSwitchOff)
            return;
        IsOn = !_isOn;
    }

    protected override void OnPointerClick() => Click();

    private void Set(bool value, bool notify)
    {
        // Setting the current value again raises no event.
        if (_isOn == value)
            return;
        _isOn = value;
        ShowGraphic();
        // The state is already stored here, and the other toggles raise their own change events
        // before this one does, even when notify is false.
        if (value)
            _group?.NotifyOn(this);
        if (notify)
            OnValueChanged?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic != null && !_graphic.IsDestroyed)
            _graphic.Enabled = _isOn;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _group?.Unregister(this);
        OnValueChanged = null;
    }
}
