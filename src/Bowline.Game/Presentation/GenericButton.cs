using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// The game's button feel on a UI button: it shrinks while pressed and springs back. The
/// button's colour tint is switched off; its own art shows its state.
/// </summary>
public sealed class GenericButton : Behaviour
{
    public const float PressScaleFactor = PressScaleAnimator.PressScaleFactor;

    private readonly PressScaleAnimator _scaler = new();
    private Sprite? _originalImageSprite;
    private Button? _button;

    public Button? Button => _button ??= GetComponent<Button>();

    public float CurrentScaleFactor => _scaler.CurrentScaleFactor;

    protected override void Awake()
    {
        _scaler.Remember(Transform);
        if (Button is { } button)
        {
            button.NormalColor = Color.White;
            button.HighlightedColor = Color.White;
            button.PressedColor = Color.White;
            button.DisabledColor = Color.White;
            RememberSprite(button);
        }
    }

    protected override void Update()
    {
        if (Button is not { } button)
            return;
        if (_scaler.Observe(button.State, false, Transform))
            RememberSprite(button);
        _scaler.Step(World.Time.UnscaledDeltaTime, Transform);
    }

    private void RememberSprite(Button button)
    {
        if (_originalImageSprite == null && button.IsInteractable() && button.TargetGraphic is Image image)
            _originalImageSprite = image.Sprite;
    }
}
