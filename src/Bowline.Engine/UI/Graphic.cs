using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: a colour, a selection tint, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; buttons set it for their selection state.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (and reaches the selectable above it).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; one is added if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The colour to draw with: colour times tint, alpha times every canvas group above.</summary>
    public Color GetDrawColor()
    {
        Color c = Color * Tint;
        return c.WithAlpha(c.A * CanvasGroup.GetEffectiveAlpha(Transform));
    }

    protected override void Awake() => _ = RectTransform;
}
