/*
 * Draws the debug options card and its gear from code, and keeps both in step with the world's
 * DebugOptionsRegistry. The registry owns the state: F1, the gear, the close button and Escape
 * only ask it to show or hide, and RefreshActivity then switches the objects to match. Awake
 * builds the canvas first and the rows second, because the rows hang under a rect the canvas step
 * creates. Each frame Update reads input, moves the focus and the ring, and, while the card is
 * open, rebuilds, lays out and refreshes the rows as needed. The static helpers at the end build
 * the plain UI pieces used throughout.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.Debugging;

/// <summary>
/// The in-game debug options panel, drawn with the game's own UI: a dark card on the right
/// listing the registered options by category (numbers with - / + steppers, switches, action
/// buttons) and a small gear in the bottom-right corner that opens it. F1 toggles it, Escape, the
/// pad's back button and the close button hide it. With a pad or the arrow keys a ring shows the
/// focused control: up and down move between rows, left and right step a number, confirm presses. Whether it is open lives in the world's
/// <see cref="DebugOptionsRegistry"/>, whose visibility notification pauses the game.
/// </summary>
public sealed class DebugOptionsPanel : Behaviour
{
    public const int CanvasSortOrder = 1000;
    public const float CardWidth = 640f;
    public const float Margin = 24f;
    public const float Padding = 20f;
    public const float TitleHeight = 64f;
    /// <summary>
    /// LayoutRows clamps to these two heights. On a 1080 canvas 928 units are shared out, so 20
    /// rows still get the full 46, while 30 rows get about 30.9 each.
    /// </summary>
    public const float MaxRowHeight = 46f;
    public const float MinRowHeight = 22f;
    public const float TriggerSize = 68f;

    private static readonly Vector2 Reference = new(1920f, 1080f);

    private readonly List<DebugOptionRow> _rows = new();
    /// <summary>
    /// Holds one delegate instance, so Awake and OnDestroy add and remove the very same handler.
    /// </summary>
    private readonly Action<bool> _onVisibilityChanged;
    private DebugOptionsRegistry? _registry;
    private Canvas? _canvas;
    private GameObject? _blocker;
    private GameObject? _card;
    private RectTransform? _rowsRoot;
    private Button? _trigger;
    private GameObject? _errorBadge;
    private Image? _focusRing;
    /// <summary>
    /// The direction read on the previous frame. A different value now means a new press, and zero
    /// means nothing was held.
    /// </summary>
    private Vector2 _heldDirection;
    /// <summary>
    /// Unscaled seconds until a held direction acts again; it runs down only while a direction is
    /// held.
    /// </summary>
    private float _repeatTimer;
    /// <summary>
    /// The registry version the present rows were built from. Any difference from the registry's
    /// current version makes the rows stale.
    /// </summary>
    private int _builtVersion = -1;
    private float _laidOutHeight = -1f;

    public DebugOptionsPanel()
    {
        _onVisibilityChanged = OnVisibilityChanged;
    }

    public Canvas? Canvas => _canvas;

    /// <summary>The gear that opens the panel.</summary>
    public Button? TriggerButton => _trigger;

    public Button? CloseButton { get; private set; }

    /// <summary>The card; active while the panel is open.</summary>
    public GameObject? Card => _card;

    /// <summary>The ring around the focused control of the card (the game's own ring lies under this canvas).</summary>
    public Image? FocusRing => _focusRing;

    /// <summary>
    /// Follows the registry's unseen error count through RefreshActivity, whether the card is open
    /// or closed.
    /// </summary>
    public bool IsErrorBadgeShown => _errorBadge != null && _errorBadge.ActiveSelf;

    /// <summary>Headers and option rows, top to bottom.</summary>
    public IReadOnlyList<DebugOptionRow> Rows => _rows;

    /// <summary>
    /// Starts the world's debug options panel: creates the game's options, the panel object (and
    /// an event system if the scene has none), turns on the trigger with its error badge, and
    /// switches debug drawing on with the level's drawer. Calling it again changes nothing.
    /// </summary>
    public static DebugOptionsPanel Initialize(World world)
    {
        DebugOptions.CreateCurrent(world);
        // An existing panel is reused, so a repeated call adds no second canvas or event system;
        // what follows only sets states that are already set.
        DebugOptionsPanel? panel = world.FindFirstComponent<DebugOptionsPanel>();
        if (panel == null)
        {
            var go = new GameObject("DebugOptionsPanel", world);
            panel = go.AddComponent<DebugOptionsPanel>();
            if (UIRegistry.Of(world).EventSystem == null)
                go.AddComponent<EventSystem>();
        }

        DebugOptionsRegistry registry = DebugOptionsRegistry.Of(world);
        registry.Initialize();
        registry.SetTriggerEnabled(true);
        registry.SetTriggerErrorNotificationEnabled(true, world.Logger);
        DebugDraw.Of(world).IsEnabled = true;
        LevelDebugDrawer.Ensure(world);
        // Applies the trigger settings made just above at once, instead of waiting for the next
        // Update.
        panel.RefreshActivity();
        return panel;
    }

    /// <summary>The row of an option, or null.</summary>
    public DebugOptionRow? FindRow(string optionName)
    {
        // The name must match exactly, and the first match wins. A row without an option gives
        // null here, which equals no real name.
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].Option?.Name == optionName)
                return _rows[i];
        }

        return null;
    }

    protected override void Awake()
    {
        _registry = DebugOptionsRegistry.Of(World);
        _registry.OnVisibilityChanged += _onVisibilityChanged;
        BuildCanvas();
        // Needs the rows' parent from BuildCanvas; called earlier, it would return without
        // building anything.
        RebuildRows();
        RefreshActivity();
    }

    protected override void Update()
    {
        DebugOptionsRegistry? registry = _registry;
        // Until the registry is initialized, no key is read, so F1 does nothing either.
        if (registry == null || !registry.IsInitialized)
            return;
        InputState input = World.Input;
        // F1 comes first and excludes the other keys for this frame. Escape and the back control
        // are consumed only while the panel is open, so a closed panel leaves them to the game.
        if (input.GetKeyDown(Key.F1))
            registry.Toggle();
        else if (registry.IsVisible && (input.ConsumeKeyDown(Key.Escape) || ControlBindings.Of(World).ConsumeDown(input, ControlAction.Back)))
            registry.Hide();

        // Polled each frame because the error count and trigger settings can change without a
        // visibility notification.
        RefreshActivity();
        if (registry.IsVisible)
            NavigateWithPad(input);
        // Runs before the early return below, so that closing the panel also hides the ring.
        PlaceFocusRing();
        if (!registry.IsVisible)
            return;
        // Catches options that change while the card is open. A hidden panel skips this, and
        // OnVisibilityChanged catches up when it opens.
        if (registry.Version != _builtVersion)
            RebuildRows();
        float height = _canvas != null ? _canvas.CanvasSize.Y : Reference.Y;
        // Only a changed canvas height gets here; RebuildRows has already laid out its new rows
        // and stored the height.
        if (height != _laidOutHeight)
            LayoutRows(height);
        // Opening the panel pauses the game, so button holds are timed with unscaled time.
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].UpdateHold(dt);
            _rows[i].Refresh();
        }
    }

    protected override void OnDestroy()
    {
        // Hides before unsubscribing, so listeners that reacted to the panel opening can hear that
        // it closed.
        _registry?.Hide();
        if (_registry != null)
            _registry.OnVisibilityChanged -= _onVisibilityChanged;
    }

    /// <summary>D-pad, stick or arrows move the focus over the card's controls; sideways on a number row steps it; confirm presses the focused control.</summary>
    private void NavigateWithPad(InputState input)
    {
        EventSystem? events = UIRegistry.Of(World).EventSystem;
        if (events == null)
            return;
        // The mouse hides the ring and the pad shows it. Any other device leaves it as it was
        // until a direction or confirm turns it on.
        if (input.LastDevice == InputDevice.Mouse)
            events.FocusVisible = false;
        else if (input.LastDevice == InputDevice.Pad)
            events.FocusVisible = true;

        Vector2 direction = PadNavigator.DirectionOf(input);
        if (direction != Vector2.Zero)
        {
            events.FocusVisible = true;
            // A fresh direction acts on this very frame and then waits RepeatDelay; after that a
            // held one acts once per RepeatInterval. Going straight from right to up counts as
            // fresh.
            bool fresh = direction != _heldDirection;
            _repeatTimer -= World.Time.UnscaledDeltaTime;
            if (fresh || _repeatTimer <= 0f)
            {
                _repeatTimer = fresh ? PadNavigator.RepeatDelay : PadNavigator.RepeatInterval;
                Selectable? selected = events.SelectedSelectable;
                // Only sideways input looks for a number row. Up and down leave this null, so they
                // move the focus even from a stepper button.
                DebugOptionRow? row = direction.X != 0f ? RowOfStepper(selected) : null;
                // With nothing usable selected, the press only picks a control; stepping or moving
                // starts with the next one.
                if (selected == null || !events.IsNavigable(selected))
                    events.EnsureSelection();
                else if (row?.Option != null)
                    row.Option.Step(direction.X > 0f ? 1 : -1);
                else
                    events.Navigate(direction);
            }
        }

        // Stored on idle frames too: the zero written on release makes the next press in the same
        // direction fresh.
        _heldDirection = direction;
        if (ControlBindings.Of(World).ConsumeDown(input, ControlAction.Confirm))
        {
            events.FocusVisible = true;
            events.Submit();
        }

        // The selected control may have gone, for instance when its row was rebuilt, so a visible
        // focus is given a valid control again.
        if (events.FocusVisible && (events.SelectedSelectable == null || !events.IsNavigable(events.SelectedSelectable)))
            events.EnsureSelection();
    }

    private DebugOptionRow? RowOfStepper(Selectable? selected)
    {
        // Without this check a null selection would match any row whose stepper buttons are null.
        if (selected == null)
            return null;
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].MinusButton == selected || _rows[i].PlusButton == selected)
                return _rows[i];
        }

        return null;
    }

    private void PlaceFocusRing()
    {
        if (_focusRing == null || _card == null)
            return;
        EventSystem? events = UIRegistry.Of(World).EventSystem;
        RectTransform? target = events?.SelectedSelectable?.GetComponent<RectTransform>();
        // The event system serves the whole world, so its selection may lie outside the card; the
        // ring shows only for controls beneath it.
        bool show = _registry != null && _registry.IsVisible && events != null && events.FocusVisible && target != null && target.Transform.IsChildOf(_card.Transform);
        SetActive(_focusRing.GameObject, show);
        if (!show)
            return;
        Rect r = target!.GetWorldRect();
        RectTransform ring = _focusRing.RectTransform;
        const float pad = 6f;
        // The ring is anchored to the canvas's bottom-left corner, so that corner is subtracted
        // from the target's world centre.
        Vector2 origin = GetComponent<RectTransform>()?.GetWorldRect().Min ?? Vector2.Zero;
        ring.AnchoredPosition = r.Center - origin;
        // Leaves 6 units on each side: the 48 by 48 close button gets a 60 by 60 ring. The corner
        // radius grows by the same 6, from a button's 8 to 14, so the curves stay parallel.
        ring.SizeDelta = new Vector2(r.Width + 2f * pad, r.Height + 2f * pad);
        _focusRing.CornerRadius = 8f + pad;
    }

    private void OnVisibilityChanged(bool visible)
    {
        // Update does not rebuild while hidden, so changes made in the meantime are picked up on
        // opening.
        if (visible && _registry != null && _registry.Version != _builtVersion)
            RebuildRows();
        RefreshActivity();
        if (!visible)
            return;
        // Shows current values as soon as the card opens, without waiting for Update.
        for (int i = 0; i < _rows.Count; i++)
            _rows[i].Refresh();
    }

    private void RefreshActivity()
    {
        DebugOptionsRegistry? registry = _registry;
        if (registry == null)
            return;
        bool visible = registry.IsVisible;
        SetActive(_card, visible);
        SetActive(_blocker, visible);
        // The gear gives way to the open card. The error badge is its child and has its own
        // condition below.
        SetActive(_trigger?.GameObject, registry.IsInitialized && registry.IsTriggerEnabled && !visible);
        SetActive(_errorBadge, registry.IsTriggerErrorNotificationEnabled && registry.UnseenErrorCount > 0);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        // Called every frame for several objects, so it acts only on a real change.
        if (go != null && go.ActiveSelf != active)
            go.SetActive(active);
    }

    private void BuildCanvas()
    {
        RectTransform canvasRect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _ = canvasRect;
        _canvas = GameObject.AddComponent<Canvas>();
        _canvas.ReferenceResolution = Reference;
        _canvas.SortOrder = CanvasSortOrder;

        // Catches the pointer around the card, so a tap meant for the panel never starts a run.
        Image blocker = AddImage(Transform, "Blocker", Color.Clear, 0f);
        Place(blocker.RectTransform, Vector2.Zero, Vector2.One);
        _blocker = blocker.GameObject;

        _trigger = BuildTrigger(Transform, out _errorBadge);
        _trigger.OnClick += OpenFromTrigger;

        Image card = AddImage(Transform, "Card", GameColors.UiPanel, 18f);
        card.OutlineColor = GameColors.UiText.WithAlpha(0.12f);
        card.OutlineWidth = 2f;
        RectTransform cardRect = card.RectTransform;
        cardRect.SetAnchors(new Vector2(1f, 0f), Vector2.One);
        cardRect.Pivot = new Vector2(1f, 0.5f);
        // The anchors span the full height at the right edge, so the negative height is an inset:
        // on a 1080 canvas the card is 1032 high.
        cardRect.SizeDelta = new Vector2(CardWidth, -2f * Margin);
        cardRect.AnchoredPosition = new Vector2(-Margin, 0f);
        _card = card.GameObject;

        Text title = AddText(cardRect.Transform, "Title", "Debug Options <color=#9AA8C0><size=60%>F1</size></color>", GameColors.UiText, TextAnchor.MiddleLeft, bold: true);
        title.FontSize = 36f;
        RectTransform titleRect = title.RectTransform;
        titleRect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        titleRect.Pivot = new Vector2(0f, 1f);
        // Leaves room for the close button: the title covers 20 to 556 of the card's 640 units,
        // and the button starts at 577.
        titleRect.SizeDelta = new Vector2(-2f * Padding - TitleHeight, TitleHeight);
        titleRect.AnchoredPosition = new Vector2(Padding, -Padding * 0.5f);

        Button close = AddButton(cardRect.Transform, "Close", "X", GameColors.GateNegative.WithAlpha(1f), GameColors.UiText, out Text closeText);
        closeText.FontSize = 30f;
        RectTransform closeRect = close.GetComponent<RectTransform>()!;
        closeRect.SetAnchors(Vector2.One);
        closeRect.Pivot = Vector2.One;
        closeRect.SizeDelta = new Vector2(48f, 48f);
        closeRect.AnchoredPosition = new Vector2(-Padding * 0.75f, -Padding * 0.75f);
        close.OnClick += Close;
        CloseButton = close;

        _rowsRoot = CreateRect(cardRect.Transform, "Rows");
        Place(_rowsRoot, Vector2.Zero, Vector2.One, Padding, Padding, TitleHeight + Padding * 0.5f, Padding);

        // Last, so it draws over the card; placed in canvas units from the bottom-left corner.
        Image ring = AddImage(Transform, "FocusRing", Color.White, 14f);
        ring.OutlineOnly = true;
        ring.OutlineWidth = 5f;
        ring.OutlineColor = PadNavigator.FocusColor;
        // The ring lies on top of the focused control, so it must not take the pointer from it.
        ring.RaycastTarget = false;
        ring.RectTransform.SetAnchors(Vector2.Zero);
        ring.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        _focusRing = ring;
        ring.GameObject.SetActive(false);
    }

    /// <summary>
    /// Changes only the registry; the card and gear follow through RefreshActivity.
    /// </summary>
    private void OpenFromTrigger() => _registry?.Show();

    private void Close() => _registry?.Hide();

    private void RebuildRows()
    {
        if (_registry == null || _rowsRoot == null)
            return;
        // The old rows are destroyed at once, so they never share the parent with the new ones.
        for (int i = 0; i < _rows.Count; i++)
            World.DestroyImmediate(_rows[i].Root);
        _rows.Clear();
        IReadOnlyList<DebugOption> options = _registry.Options;
        string? category = null;
        int striped = 0;
        for (int i = 0; i < options.Count; i++)
        {
            DebugOption option = options[i];
            // A header is added whenever the category differs from the previous option's. Options
            // are taken in registry order, so A, A, B gives two headers, while A, B, A gives
            // three.
            if (!string.Equals(option.Category, category, StringComparison.Ordinal))
            {
                category = option.Category;
                _rows.Add(DebugOptionRow.CreateHeader(_rowsRoot.Transform, category));
                striped = 0;
            }

            // Stripes alternate within a category: the first option after a header is plain, the
            // second striped.
            _rows.Add(DebugOptionRow.Create(_rowsRoot.Transform, option, (striped++ & 1) == 1));
        }

        _builtVersion = _registry.Version;
        LayoutRows(_canvas != null ? _canvas.CanvasSize.Y : Reference.Y);
    }

    // Rows share the card's height; a long list gets thinner rows rather than running off the card.
    private void LayoutRows(float canvasHeight)
    {
        // Stored even when there are no rows, otherwise Update would call this again every frame.
        _laidOutHeight = canvasHeight;
        if (_rows.Count == 0)
            return;
        float available = canvasHeight - 2f * Margin - TitleHeight - 2f * Padding;
        // Headers count as rows here and get the same height.
        float rowHeight = Math.Clamp(available / _rows.Count, MinRowHeight, MaxRowHeight);
        float top = 0f;
        for (int i = 0; i < _rows.Count; i++)
        {
            // A little air above every header but the first.
            if (_rows[i].Header != null && i > 0)
                top += rowHeight * 0.15f;
            // With 46-unit rows, a header and two options sit at 0, 46 and 92; a second header
            // gets 6.9 units of air and starts at 144.9.
            _rows[i].Layout(top, rowHeight);
            top += rowHeight;
        }
    }

    private static Button BuildTrigger(Transform parent, out GameObject errorBadge)
    {
        const float s = TriggerSize;
        Image disc = AddImage(parent, "Trigger", GameColors.UiPanel, s * 0.5f);
        RectTransform rt = disc.RectTransform;
        // Bottom right: the play screen keeps the bow's stats in the bottom-left corner.
        rt.SetAnchors(new Vector2(1f, 0f));
        rt.Pivot = new Vector2(1f, 0f);
        rt.SizeDelta = new Vector2(s, s);
        rt.AnchoredPosition = new Vector2(-Margin, Margin);
        Button button = disc.GameObject.AddComponent<Button>();

        // A gear: eight teeth around a ring with a hole.
        Color ink = GameColors.UiText;
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees put the teeth 20.4 units from the centre, where their inner
            // edges overlap the ring drawn next.
            float a = i * MathF.PI / 4f;
            Image tooth = AddImage(rt.Transform, "Tooth", ink, 2f);
            Centre(tooth.RectTransform, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (s * 0.3f), s * 0.17f);
        }

        Centre(AddImage(rt.Transform, "Ring", ink, s * 0.23f).RectTransform, Vector2.Zero, s * 0.46f);
        // Painted over the ring in the opaque panel colour, so it looks like a hole. It must come
        // after the ring. Here and in the ring the corner radius is half the size, which makes a
        // circle.
        Centre(AddImage(rt.Transform, "Hole", GameColors.UiPanel.WithAlpha(1f), s * 0.1f).RectTransform, Vector2.Zero, s * 0.2f);

        Image badge = AddImage(rt.Transform, "ErrorBadge", GameColors.GateNegative.WithAlpha(1f), s * 0.13f);
        // Sits up and to the right of the gear's centre; its outer edge reaches 33.3 units, just
        // within the disc's 34.
        Centre(badge.RectTransform, new Vector2(s * 0.36f, s * 0.36f), s * 0.26f);
        errorBadge = badge.GameObject;
        errorBadge.SetActive(false);
        return button;
    }

    private static void Centre(RectTransform rt, Vector2 offset, float size)
    {
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = offset;
        // Decorations ignore the pointer, so a click on a tooth or the badge reaches the button on
        // the disc.
        if (rt.GetComponent<Graphic>() is { } g)
            g.RaycastTarget = false;
    }

    internal static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Stretches a rect between two anchor points of its parent, with insets in canvas units.</summary>
    internal static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetAnchors(anchorMin, anchorMax);
        // Size is relative to the anchored span, so insets are subtracted, and the position moves
        // by half their difference. The rows' insets of 20, 20, 74 and 20 give a size of (-40,
        // -94) and a position of (0, -27).
        rt.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rt.AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    internal static Image AddImage(Transform parent, string name, Color color, float cornerRadius)
    {
        RectTransform rt = CreateRect(parent, name);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    internal static Text AddText(Transform parent, string name, string value, Color color, TextAnchor alignment, bool bold)
    {
        RectTransform rt = CreateRect(parent, name);
        Text text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.WordWrap = false;
        // Text stays on one line, with automatic sizing and a minimum of 12. Callers that want
        // larger text set FontSize afterwards.
        text.AutoSize = true;
        text.FontSize = 24f;
        text.MinFontSize = 12f;
        return text;
    }

    /// <summary>A rounded button with a centred label as its first child.</summary>
    internal static Button AddButton(Transform parent, string name, string label, Color color, Color textColor, out Text text)
    {
        Image image = AddImage(parent, name, color, 8f);
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        text = AddText(image.Transform, "Label", label, textColor, TextAnchor.MiddleCenter, bold: true);
        // Keeps the label 6 units from the left and right edges, with no inset above or below.
        Place(text.RectTransform, Vector2.Zero, Vector2.One, 6f, 6f);
        return button;
    }
}
