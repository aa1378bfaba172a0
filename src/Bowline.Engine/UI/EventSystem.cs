using System.Numerics;
using Bowline.Engine.Logging;

namespace Bowline.Engine.UI;

/// <summary>
/// Routes the world's pointer to the UI. It finds the top-most raycast target under the pointer
/// (highest canvas sort order first, then drawing order: later siblings are on top), skipping
/// inactive or disabled graphics and subtrees whose canvas group does not block raycasts.
/// The hit is worked out once per frame the first time anyone asks, so
/// <see cref="IsPointerOverUI()"/> reflects this frame's pointer position whichever update runs
/// first. Hover, press, release and click are delivered in this component's Update; a click is a
/// press and a release over the same interactable selectable. One event system per world.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private Graphic? _hit;
    private int _hitFrame = -1;
    private Vector2 _hitPosition;
    private Graphic? _canvasHit;

    /// <summary>The enabled event system of the current world, or null.</summary>
    public static EventSystem? Current => World.Current?.GetService<UIRegistry>()?.EventSystem;

    /// <summary>Whether the current world's pointer is over a raycast target (false with no event system).</summary>
    public static bool IsPointerOverUI() => Current?.PointerOverUI ?? false;

    /// <summary>Whether the pointer is over a raycast target this frame.</summary>
    public bool PointerOverUI => CurrentRaycastTarget != null;

    /// <summary>The top-most raycast target under the pointer this frame, or null.</summary>
    public Graphic? CurrentRaycastTarget
    {
        get
        {
            EnsureRaycast();
            return _hit;
        }
    }

    public Selectable? HoveredSelectable { get; private set; }

    public Selectable? PressedSelectable { get; private set; }

    /// <summary>The current press began over UI (game code ignores such drags).</summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>The control keys and a pad act on, or null.</summary>
    public Selectable? SelectedSelectable { get; private set; }

    /// <summary>Whether the focus ring shows: the game turns it on when keys or a pad move around the screens, off for the mouse.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>
    /// A control keys and a pad can reach: interactable, and the top-most target at its centre
    /// belongs to it, so what a popup's shade covers cannot be reached until the popup closes.
    /// </summary>
    public bool IsNavigable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsInteractable())
            return false;
        RectTransform? rect = s.GetComponent<RectTransform>();
        if (rect == null)
            return false;
        Rect r = rect.GetWorldRect();
        Canvas? canvas = s.GetComponentInParent<Canvas>();
        if (canvas == null)
            return false;
        Graphic? top = Raycast(canvas.CanvasToScreen(r.Center));
        return top != null && top.GetComponentInParent<Selectable>() == s;
    }

    /// <summary>Moves the focus to <paramref name="s"/> (null clears it).</summary>
    public void Select(Selectable? s)
    {
        if (SelectedSelectable == s)
            return;
        if (SelectedSelectable != null)
            SelectedSelectable.IsSelected = false;
        SelectedSelectable = s;
        if (s != null)
            s.IsSelected = true;
    }

    /// <summary>Keeps the focus on a reachable control: when the selected one is gone or covered, the screen's main one (highest priority, then top-most, then left-most) takes it.</summary>
    public void EnsureSelection()
    {
        if (SelectedSelectable != null && IsNavigable(SelectedSelectable))
            return;
        IReadOnlyList<Selectable> all = UIRegistry.Of(World).Selectables;
        Selectable? best = null;
        Vector2 bestCentre = default;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (!IsNavigable(s))
                continue;
            Vector2 c = CentreOf(s);
            if (best == null || s.NavigationPriority > best.NavigationPriority
                || (s.NavigationPriority == best.NavigationPriority && (c.Y > bestCentre.Y + 1f || (MathF.Abs(c.Y - bestCentre.Y) <= 1f && c.X < bestCentre.X))))
            {
                best = s;
                bestCentre = c;
            }
        }

        Select(best);
    }

    /// <summary>
    /// Moves the focus one step in <paramref name="direction"/> (x right, y up) to the nearest
    /// reachable control that way, sideways offsets counting double; false when none lies that way.
    /// </summary>
    public bool Navigate(Vector2 direction)
    {
        EnsureSelection();
        if (SelectedSelectable == null || direction == Vector2.Zero)
            return false;
        direction = Vector2.Normalize(direction);
        Vector2 from = CentreOf(SelectedSelectable);
        IReadOnlyList<Selectable> all = UIRegistry.Of(World).Selectables;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            if (s == SelectedSelectable || !IsNavigable(s))
                continue;
            Vector2 d = CentreOf(s) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best == null)
            return false;
        Select(best);
        return true;
    }

    /// <summary>Confirms the selected control (a pad's A, Enter); false when none is reachable.</summary>
    public bool Submit()
    {
        EnsureSelection();
        if (SelectedSelectable == null)
            return false;
        SelectedSelectable.Submit();
        return true;
    }

    private static Vector2 CentreOf(Selectable s) => s.GetComponent<RectTransform>()?.GetWorldRect().Center ?? Vector2.Zero;

    /// <summary>The top-most raycast target at a screen point (pixels, bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UIRegistry registry = UIRegistry.Of(World);
        IReadOnlyList<Canvas> canvases = registry.Canvases;
        Graphic? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (best != null && canvas.SortOrder < bestOrder)
                continue;
            _canvasHit = null;
            Visit(canvas.Transform, canvas.Transform, canvas.ScreenToCanvas(screenPoint));
            if (_canvasHit != null)
            {
                best = _canvasHit;
                bestOrder = canvas.SortOrder;
            }
        }

        _canvasHit = null;
        return best;
    }

    // Depth-first in drawing order: the last hit is the top-most.
    private void Visit(Transform t, Transform root, Vector2 point)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        if (t != root && go.GetComponent<Canvas>() != null)
            return;
        if (go.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
            return;
        Graphic? g = go.GetComponent<Graphic>();
        if (g != null && g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.GetWorldRect().Contains(point))
            _canvasHit = g;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), root, point);
    }

    private void EnsureRaycast()
    {
        Vector2 p = World.Input.PointerPosition;
        int frame = World.Time.FrameCount;
        if (_hitFrame == frame && _hitPosition == p)
            return;
        _hitFrame = frame;
        _hitPosition = p;
        _hit = Raycast(p);
    }

    /// <summary>Delivers this frame's hover, press, release and click (Update calls it).</summary>
    public void Process()
    {
        Graphic? hit = CurrentRaycastTarget;
        Selectable? over = hit?.GetComponentInParent<Selectable>();
        if (over != null && !over.IsInteractable())
            over = null;

        if (HoveredSelectable != null && HoveredSelectable.IsDestroyed)
            HoveredSelectable = null;
        if (over != HoveredSelectable)
        {
            HoveredSelectable?.SetHovered(false);
            HoveredSelectable = over;
            over?.SetHovered(true);
        }

        Input.InputState input = World.Input;
        if (input.PointerDown)
        {
            PressStartedOverUI = hit != null;
            if (over != null)
            {
                PressedSelectable = over;
                over.PointerDown();
            }
        }

        if (input.PointerUp && PressedSelectable != null)
        {
            Selectable pressed = PressedSelectable;
            PressedSelectable = null;
            if (!pressed.IsDestroyed)
            {
                pressed.PointerUp();
                if (pressed == over)
                    pressed.PointerClick();
            }
        }

        if (!input.PointerHeld && !input.PointerUp)
            PressStartedOverUI = false;
    }

    protected internal override void Update() => Process();

    protected override void OnEnable()
    {
        UIRegistry registry = UIRegistry.Of(World);
        if (registry.EventSystem != null && registry.EventSystem != this && registry.EventSystem.IsActiveAndEnabled)
            Log.Warning($"A second EventSystem on '{Name}' replaces the one on '{registry.EventSystem.Name}'.");
        registry.EventSystem = this;
        _hitFrame = -1;
    }

    protected override void OnDisable()
    {
        UIRegistry registry = UIRegistry.Of(World);
        if (registry.EventSystem == this)
            registry.EventSystem = null;
        HoveredSelectable?.SetHovered(false);
        HoveredSelectable = null;
        PressedSelectable = null;
        Select(null);
    }
}
