using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Autoplay;

/// <summary>
/// The autopilot's finger: it only ever writes the world's pointer. A click is three frames
/// (hover, press, release over the same spot) so the event system sees what a mouse would give;
/// a drag keeps the pointer held and moves it, lifting and re-gripping near the screen's edge.
/// </summary>
public sealed class AutopilotPointer
{
    /// <summary>The share of the screen width a drag may use on each side of the centre before it re-grips.</summary>
    public const float DragMargin = 0.15f;

    /// <summary>Drag height as a share of the screen height (bottom-left origin): below the HUD, above the bottom edge.</summary>
    public const float DragHeight = 0.35f;

    private Vector2 _position;
    private bool _held;
    private int _clickFrame = -1;
    private Vector2 _clickPosition;
    private bool _regrip;

    public Vector2 Position => _position;

    public bool Held => _held;

    /// <summary>True while a click is being delivered over the next frames.</summary>
    public bool IsClicking => _clickFrame >= 0;

    /// <summary>Starts a click at a screen point (pixels, bottom-left origin).</summary>
    public void BeginClick(Vector2 screenPoint)
    {
        _clickPosition = screenPoint;
        _clickFrame = 0;
    }

    /// <summary>Starts a click on a button's centre, if the button is on a canvas.</summary>
    public bool BeginClick(Button button)
    {
        if (!TryGetScreenCenter(button, out Vector2 centre))
            return false;
        BeginClick(centre);
        return true;
    }

    /// <summary>Lets go of the pointer where it is.</summary>
    public void Release()
    {
        _held = false;
        _regrip = false;
    }

    /// <summary>Moves a held pointer sideways by <paramref name="dx"/> pixels this frame.</summary>
    public void Drag(World world, float dx)
    {
        float w = world.Screen.Width;
        float h = world.Screen.Height;
        float y = h * DragHeight;
        if (_regrip)
        {
            // The frame after a lift: press again at the centre; a fresh press never moves the player.
            _regrip = false;
            _position = new Vector2(w * 0.5f, y);
            _held = true;
            return;
        }

        if (!_held)
        {
            _position = new Vector2(w * 0.5f, y);
            _held = true;
            return;
        }

        float x = _position.X + dx;
        if (x < w * DragMargin || x > w * (1f - DragMargin))
        {
            _held = false;
            _regrip = true;
            return;
        }

        _position = new Vector2(x, y);
    }

    /// <summary>Writes this frame's pointer into the world, advancing a click in progress.</summary>
    public void Apply(World world)
    {
        if (_clickFrame >= 0)
        {
            _position = _clickPosition;
            // Hover, press, release: a click needs the press and the release over the same control.
            _held = _clickFrame == 1;
            _clickFrame = _clickFrame >= 2 ? -1 : _clickFrame + 1;
        }

        world.Input.SetPointer(_position, _held);
    }

    /// <summary>The screen-pixel centre of a control, through its canvas' scale.</summary>
    public static bool TryGetScreenCenter(Component control, out Vector2 centre)
    {
        centre = default;
        RectTransform? rect = control.GetComponent<RectTransform>();
        Canvas? canvas = control.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null)
            return false;
        Rect screen = canvas.CanvasToScreen(rect.GetWorldRect());
        centre = new Vector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
        return true;
    }

    /// <summary>True when a press at the control's centre would land on it (shown, enabled, on top).</summary>
    public static bool IsReachable(Selectable control)
    {
        if (control.IsDestroyed || !control.GameObject.ActiveInHierarchy || !control.IsInteractable())
            return false;
        if (!TryGetScreenCenter(control, out Vector2 centre))
            return false;
        EventSystem? events = control.World.GetService<UIRegistry>()?.EventSystem;
        if (events == null)
            return true;
        Graphic? hit = events.Raycast(centre);
        return hit != null && hit.GetComponentInParent<Selectable>() == control;
    }
}
