using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>Gives the canvas the player's text size, so every text of every screen follows it.</summary>
public sealed class CanvasTextScale : Behaviour
{
    private Canvas? _canvas;

    protected override void LateUpdate()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas != null)
            _canvas.TextScale = AccessibilitySettings.Of(World).TextScale;
    }
}
