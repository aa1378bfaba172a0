using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// A button that keeps the UI button's colour transition, adds the press scaling, and shows
/// <see cref="deactiveImage"/> exactly while it is disabled (the greyed look of an unaffordable buy).
/// </summary>
public sealed class GenericExtendedButton : Behaviour
{
    public const float PressScaleFactor = PressScaleAnimator.PressScaleFactor;

    public Image? deactiveImage;

    private readonly PressScaleAnimator _scaler = new();
    private Sprite? _originalImageSprite;
    private Button? _button;

    public Button? Button => _button ??= GetComponent<Button>();

    public float CurrentScaleFactor => _scaler.CurrentScaleFactor;

    protected override void Awake()
    {
        _scaler.Remember(Transform);
        deactiveImage?.GameObject.SetActive(false);
        if (Button is { } button && _originalImageSprite == null && button.IsInteractable() && button.TargetGraphic is Image image)
            _originalImageSprite = image.Sprite;
    }

    protected override void Update()
    {
        if (Button is not { } button)
            return;
        SelectionState state = button.State;
        if (_scaler.Observe(state, false, Transform) && deactiveImage != null && !deactiveImage.IsDestroyed)
            deactiveImage.GameObject.SetActive(state == SelectionState.Disabled);
        _scaler.Step(World.Time.UnscaledDeltaTime, Transform);
    }
}
