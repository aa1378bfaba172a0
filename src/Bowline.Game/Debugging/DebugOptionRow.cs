/*
 * Builds and runs a single row of the debug options panel. CreateHeader and Create assemble the UI
 * objects and wire the buttons to the option; the panel then calls Layout when sizes change, and
 * UpdateHold followed by Refresh on each frame it is open. Refresh compares the live value with
 * the last one shown and touches the text only on a difference. A press on a stepper starts a hold
 * whose state is kept in the row, UpdateHold turns that state into repeated steps, and the click
 * handler reads it to avoid one step too many.
 */
using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Presentation;

namespace Bowline.Game.Debugging;

/// <summary>
/// One line of the debug options panel: a category header, a number with - / + steppers, an
/// on/off switch, or an action button. It re-reads its option every frame the panel is open
/// and formats a new text only when the value changed.
/// </summary>
public sealed class DebugOptionRow
{
    /// <summary>
    /// Seconds a stepper must be held before it starts to repeat, and then the seconds between
    /// repeats. A release before the delay counts as a plain click.
    /// </summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.06f;

    /// <summary>Every this many seconds of holding, each repeated step grows tenfold (up to <see cref="MaxStepMultiplier"/>).</summary>
    public const float AccelerationInterval = 1.2f;
    public const int MaxStepMultiplier = 100;

    private readonly Text? _label;
    private readonly Text? _value;
    private readonly Image? _switchImage;
    /// <summary>
    /// Starts as NaN, which no ordinary number equals, so the first Refresh writes the text.
    /// </summary>
    private double _shownNumber = double.NaN;
    /// <summary>
    /// Holds 0 for off and 1 for on; -1 matches neither, so the first Refresh sets both the text
    /// and the switch colour.
    /// </summary>
    private int _shownBool = -1;
    /// <summary>
    /// The stepper being held, or null when none is. One set of hold fields serves both steppers,
    /// since a new press replaces the earlier one.
    /// </summary>
    private Button? _heldStepper;
    private float _heldTime;
    /// <summary>
    /// Seconds until the next repeat. A press sets it to 0, so the first repeat comes as soon as
    /// the delay is over.
    /// </summary>
    private float _repeatTimer;
    /// <summary>
    /// True once the current hold has stepped at least once; the click handler uses it to skip its
    /// own step.
    /// </summary>
    private bool _repeated;

    private DebugOptionRow(GameObject root, DebugOption? option, string? header)
    {
        Root = root;
        RectTransform = root.GetComponent<RectTransform>()!;
        Option = option;
        Header = header;
    }

    private DebugOptionRow(GameObject root, DebugOption? option, string? header, Text? label, Text? value, Image? switchImage)
        : this(root, option, header)
    {
        _label = label;
        _value = value;
        _switchImage = switchImage;
    }

    public GameObject Root { get; }

    public RectTransform RectTransform { get; }

    /// <summary>The option shown, or null for a category header.</summary>
    public DebugOption? Option { get; }

    /// <summary>The category of a header row.</summary>
    public string? Header { get; }

    public Button? MinusButton { get; private set; }

    public Button? PlusButton { get; private set; }

    /// <summary>The switch of a boolean option, or the button of an action option.</summary>
    public Button? ActionButton { get; private set; }

    /// <summary>The value as shown (numbers and switches).</summary>
    public string ValueText => _value?.Value ?? string.Empty;

    public static DebugOptionRow CreateHeader(Transform parent, string category)
    {
        RectTransform rt = DebugOptionsPanel.CreateRect(parent, "Header " + category);
        Text label = DebugOptionsPanel.AddText(rt.Transform, "Label", category, GameColors.UiAccent, TextAnchor.LowerLeft, bold: true);
        DebugOptionsPanel.Place(label.RectTransform, new Vector2(0f, 0.12f), Vector2.One);
        Image rule = DebugOptionsPanel.AddImage(rt.Transform, "Rule", GameColors.UiAccent.WithAlpha(0.45f), 0f);
        DebugOptionsPanel.Place(rule.RectTransform, Vector2.Zero, new Vector2(1f, 0f));
        rule.RectTransform.SizeDelta = new Vector2(0f, 2f);
        rule.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // With no option and no value text, Refresh and UpdateHold return at once for a header;
        // only Layout affects it.
        return new DebugOptionRow(rt.GameObject, null, category, label, null, null);
    }

    public static DebugOptionRow Create(Transform parent, DebugOption option, bool striped)
    {
        RectTransform rt = DebugOptionsPanel.CreateRect(parent, "Option " + option.Name);
        if (striped)
        {
            Image stripe = DebugOptionsPanel.AddImage(rt.Transform, "Stripe", GameColors.UiText.WithAlpha(0.05f), 6f);
            stripe.RaycastTarget = false;
            DebugOptionsPanel.Place(stripe.RectTransform, Vector2.Zero, Vector2.One);
        }

        DebugOptionRow row;
        switch (option.Kind)
        {
            case DebugOptionKind.Button:
                {
                    Button button = DebugOptionsPanel.AddButton(rt.Transform, "Button", option.DisplayName, GameColors.UiButton, GameColors.UiTextDark, out _);
                    DebugOptionsPanel.Place(button.GetComponent<RectTransform>()!, new Vector2(0f, 0.1f), new Vector2(1f, 0.9f));
                    // The caption belongs to the button and is not handed to the row as a label,
                    // so Layout reaches it through SetButtonFont. Without a value text Refresh has
                    // nothing to do here.
                    row = new DebugOptionRow(rt.GameObject, option, null) { ActionButton = button };
                    button.OnClick += option.Invoke;
                    break;
                }

            case DebugOptionKind.Boolean:
                {
                    Text label = AddLabel(rt.Transform, option, new Vector2(0.72f, 1f));
                    Button button = DebugOptionsPanel.AddButton(rt.Transform, "Switch", "OFF", GameColors.UiButtonDisabled, GameColors.UiText, out Text value);
                    DebugOptionsPanel.Place(button.GetComponent<RectTransform>()!, new Vector2(0.76f, 0.12f), new Vector2(1f, 0.88f));
                    button.Interactable = !option.IsReadOnly;
                    // The value text is the switch button's own caption. The "OFF" it was created
                    // with is only a start; the Refresh at the end of this method puts in the real
                    // state.
                    row = new DebugOptionRow(rt.GameObject, option, null, label, value, button.GetComponent<Image>()) { ActionButton = button };
                    button.OnClick += option.Toggle;
                    break;
                }

            // Handles the kinds other than Button and Boolean. An editable row splits its width
            // into label (0 to 0.5), value (0.5 to 0.73) and the steppers; a read-only row has no
            // steppers, so the label reaches 0.72 and the value fills the rest, aligned right.
            default:
                {
                    Text label = AddLabel(rt.Transform, option, new Vector2(option.IsReadOnly ? 0.72f : 0.5f, 1f));
                    Text value = DebugOptionsPanel.AddText(rt.Transform, "Value", string.Empty, GameColors.UiText, option.IsReadOnly ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter, bold: true);
                    DebugOptionsPanel.Place(value.RectTransform, new Vector2(option.IsReadOnly ? 0.72f : 0.5f, 0f), new Vector2(option.IsReadOnly ? 1f : 0.73f, 1f));
                    row = new DebugOptionRow(rt.GameObject, option, null, label, value, null);
                    if (!option.IsReadOnly)
                    {
                        row.MinusButton = AddStepper(rt.Transform, "Minus", "-", 0.75f);
                        row.PlusButton = AddStepper(rt.Transform, "Plus", "+", 0.88f);
                        // Subscribed after the row exists, because the handlers work on that row's
                        // hold fields.
                        row.Subscribe(row.MinusButton, -1);
                        row.Subscribe(row.PlusButton, 1);
                    }

                    break;
                }
        }

        // Fills in the value and the enabled state of the steppers straight away, so a new row is
        // not blank until the next frame.
        row.Refresh();
        return row;
    }

    /// <summary>Places the row below the top of its parent and sizes its texts for the row height.</summary>
    public void Layout(float top, float height)
    {
        // Anchored to the parent's full width at its top edge with the pivot on top, so top is a
        // distance downward and is therefore negated.
        RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        RectTransform.Pivot = new Vector2(0.5f, 1f);
        RectTransform.AnchoredPosition = new Vector2(0f, -top);
        RectTransform.SizeDelta = new Vector2(0f, height);
        // Text follows the row height: at a height of 46 a header gets about 28.5, an option about
        // 23.9 and the stepper signs 32.2.
        float font = height * (Header != null ? 0.62f : 0.52f);
        if (_label != null)
            _label.FontSize = font;
        if (_value != null)
            _value.FontSize = font;
        SetButtonFont(MinusButton, height * 0.7f);
        SetButtonFont(PlusButton, height * 0.7f);
        SetButtonFont(ActionButton, font);
    }

    /// <summary>Shows the option's current value (cheap when nothing changed).</summary>
    public void Refresh()
    {
        DebugOption? option = Option;
        if (option == null || _value == null)
            return;
        if (option.IsNumber)
        {
            double v = option.GetNumber();
            // Equals treats NaN as equal to NaN, unlike the == operator, so a NaN value does not
            // count as a change on every frame.
            if (v.Equals(_shownNumber))
                return;
            _shownNumber = v;
            // At most three decimals are shown and trailing zeros are dropped, so 1.23456 reads
            // "1.235" and 2 reads "2". The invariant culture keeps the decimal point the same on
            // every machine.
            _value.Value = option.Kind == DebugOptionKind.Integer
                ? option.GetInt().ToString(CultureInfo.InvariantCulture)
                : v.ToString("0.###", CultureInfo.InvariantCulture);
            // A stepper is disabled when the value sits at its limit. This also ends a running
            // hold, because UpdateHold lets go of a stepper that is not interactable.
            if (MinusButton != null)
                MinusButton.Interactable = !option.HasRange || v > option.Min;
            if (PlusButton != null)
                PlusButton.Interactable = !option.HasRange || v < option.Max;
            return;
        }

        if (option.Kind == DebugOptionKind.Boolean)
        {
            int b = option.GetBool() ? 1 : 0;
            if (b == _shownBool)
                return;
            _shownBool = b;
            _value.Value = b == 1 ? "ON" : "OFF";
            if (_switchImage != null)
                _switchImage.Color = b == 1 ? GameColors.UiAccent : GameColors.UiButtonDisabled;
        }
    }

    /// <summary>
    /// How many increments one repeat moves after the stepper was held for
    /// <paramref name="heldSeconds"/>: 1 at first, ten times more for each further
    /// <see cref="AccelerationInterval"/>, so a far value is reached in seconds, not hundreds of clicks.
    /// </summary>
    public static int StepMultiplier(float heldSeconds)
    {
        int multiplier = 1;
        // Each full interval held multiplies by ten until the cap: 1 second gives 1, 1.5 seconds
        // give 10, and 2.4 seconds or more give 100.
        for (float t = AccelerationInterval; t <= heldSeconds && multiplier < MaxStepMultiplier; t += AccelerationInterval)
            multiplier *= 10;
        return Math.Min(multiplier, MaxStepMultiplier);
    }

    /// <summary>Holding a stepper repeats its step after a short delay and speeds up the longer it is held (real time: the game is paused).</summary>
    public void UpdateHold(float unscaledDeltaTime)
    {
        if (_heldStepper == null || Option == null)
            return;
        // Ends the hold on release but leaves _repeated as it is, so a click that arrives
        // afterwards still knows that steps were made.
        if (!_heldStepper.IsPressed || !_heldStepper.IsInteractable())
        {
            _heldStepper = null;
            return;
        }

        _heldTime += unscaledDeltaTime;
        if (_heldTime < RepeatDelay)
            return;
        _repeatTimer -= unscaledDeltaTime;
        // Catches up when a frame is longer than the interval. With the timer at 0 and a frame of
        // 0.13 seconds it goes from -0.13 to -0.07, -0.01 and 0.05, which makes three steps.
        while (_repeatTimer <= 0f)
        {
            _repeatTimer += RepeatInterval;
            _repeated = true;
            Option.Step(_heldStepper == PlusButton ? 1 : -1, StepMultiplier(_heldTime));
        }
    }

    /// <summary>
    /// Each press starts a fresh hold. The direction serves the single click; UpdateHold works out
    /// its own by comparing the held button with PlusButton.
    /// </summary>
    private void Subscribe(Button stepper, int direction)
    {
        stepper.OnPressed += () =>
        {
            _heldStepper = stepper;
            _heldTime = 0f;
            _repeatTimer = 0f;
            _repeated = false;
        };

        // A click steps once, unless holding already repeated the step.
        stepper.OnClick += () =>
        {
            if (!_repeated)
                Option?.Step(direction);
            _repeated = false;
        };
    }

    private static Text AddLabel(Transform parent, DebugOption option, Vector2 max)
    {
        // An option with limits shows them in a muted colour after its name, for example
        // "(0-100)", formatted with the invariant culture like the value.
        string text = option.HasRange
            ? string.Create(CultureInfo.InvariantCulture, $"{option.DisplayName} <color=#9AA8C0>({option.Min:0.###}-{option.Max:0.###})</color>")
            : option.DisplayName;
        Text label = DebugOptionsPanel.AddText(parent, "Label", text, GameColors.UiText, TextAnchor.MiddleLeft, bold: false);
        DebugOptionsPanel.Place(label.RectTransform, Vector2.Zero, max, left: 10f);
        return label;
    }

    private static Button AddStepper(Transform parent, string name, string glyph, float start)
    {
        Button b = DebugOptionsPanel.AddButton(parent, name, glyph, GameColors.UiText.WithAlpha(0.14f), GameColors.UiText, out _);
        // Each stepper is 0.11 of the row wide, so minus covers 0.75 to 0.86 and plus 0.88 to
        // 0.99, which leaves a small gap between them.
        DebugOptionsPanel.Place(b.GetComponent<RectTransform>()!, new Vector2(start, 0.1f), new Vector2(start + 0.11f, 0.9f));
        b.HighlightedColor = new Color(1f, 1f, 1f, 1.9f);
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 2.6f);
        return b;
    }

    private static void SetButtonFont(Button? button, float size)
    {
        if (button == null)
            return;
        // Relies on AddButton creating the caption as the button's first child. A missing button,
        // child or text is skipped, so Layout can call this for all kinds of row.
        Text? text = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (text != null)
            text.FontSize = size;
    }
}
