/*
 * Shows a toggle's state by swapping the sprite of a single image, and adds the press scaling.
 * Awake records the image's starting sprite as the off look and subscribes ShowSpriteFor to the
 * toggle's change event, which swaps the picture at once. Update feeds the toggle's state to the
 * scaler and picks the sprite again every frame, which also catches a change of interactability.
 * OnDestroy ends the subscription.
 */
using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// A toggle drawn as one image: its own sprite while off, <see cref="selectedSprite"/> while on,
/// <see cref="disabledSprite"/> (when set) while not interactable. It presses like the buttons.
/// </summary>
public sealed class ImageToggle : Behaviour
{
    public const float PressScaleFactor = PressScaleAnimator.PressScaleFactor;

    public Sprite? selectedSprite;
    public Sprite? disabledSprite;

    private readonly PressScaleAnimator _scaler = new();
    private Sprite? _originalGraphicSprite;
    private Sprite? _uncheckedGraphicSprite;
    private Toggle? _toggle;
    private Image? _image;
    private Action<bool>? _onValueChanged;

    public Toggle? Toggle => _toggle ??= GetComponent<Toggle>();

    /// <summary>
    /// Prefers the graphic the toggle itself targets, then an image on the same object. A null
    /// result is not kept, so the next read looks again.
    /// </summary>
    public Image? Image => _image ??= Toggle?.TargetGraphic as Image ?? GetComponent<Image>();

    public float CurrentScaleFactor => _scaler.CurrentScaleFactor;

    protected override void Awake()
    {
        _scaler.Remember(Transform);
        _onValueChanged = ShowSpriteFor;
        if (Toggle is { } toggle)
        {
            // White tints leave the sprite's own colours unchanged in every state.
            toggle.NormalColor = Bowline.Engine.Mathematics.Color.White;
            toggle.HighlightedColor = Bowline.Engine.Mathematics.Color.White;
            toggle.PressedColor = Bowline.Engine.Mathematics.Color.White;
            toggle.DisabledColor = Bowline.Engine.Mathematics.Color.White;
            // Subscribed first, so the picture has already switched when other listeners hear the change.
            toggle.OnValueChanged += _onValueChanged;
        }

        // Must come before Refresh: if the toggle starts on, Refresh puts the selected sprite on
        // the image, and that would be recorded as the off look.
        RememberSprites();
        Refresh();
    }

    /// <summary>Shows the sprite for the toggle's current state.</summary>
    public void Refresh()
    {
        if (Toggle is { } toggle)
            ShowSpriteFor(toggle.IsOn);
    }

    protected override void Update()
    {
        if (Toggle is not { } toggle)
            return;
        if (_scaler.Observe(toggle.State, false, Transform))
            RememberSprites();
        ShowSpriteFor(toggle.IsOn);
        _scaler.Step(World.Time.UnscaledDeltaTime, Transform);
    }

    private void RememberSprites()
    {
        if (_originalGraphicSprite == null && Image is { } image)
        {
            _originalGraphicSprite = image.Sprite;
            _uncheckedGraphicSprite = selectedSprite;
        }
    }

    private void ShowSpriteFor(bool isOn)
    {
        if (Image is not { } image || Toggle is not { } toggle)
            return;
        // Disabled wins over on and off. Without a disabled sprite the on or off picture stays,
        // and without a selected sprite on looks the same as off.
        if (!toggle.IsInteractable() && disabledSprite != null)
            image.Sprite = disabledSprite;
        else
            image.Sprite = isOn ? selectedSprite ?? _originalGraphicSprite : _originalGraphicSprite;
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so destruction triggers no component lookup.
        if (_toggle != null && _onValueChanged != null)
            _toggle.OnValueChanged -= _onValueChanged;
    }
}
