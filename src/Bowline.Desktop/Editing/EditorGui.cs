using System.Globalization;
using System.Numerics;
using Bowline.Desktop.Input;
using Raylib_cs;

namespace Bowline.Desktop.Editing;

/// <summary>
/// The editor's small immediate-mode toolkit: panels, labels, buttons, toggles, numbers with
/// steppers that can also be typed into, and choice lists that open over the panel. A click is
/// taken by the first widget under it; the 3D view gets the mouse only when no panel is under it.
/// </summary>
public sealed class EditorGui
{
    public const float Row = 24f;
    public const float TextSize = 17f;
    public const float SmallText = 14f;

    public static readonly Color PanelColor = new(24, 28, 38, 225);
    public static readonly Color ButtonColor = new(52, 60, 80, 255);
    public static readonly Color HoverColor = new(74, 86, 114, 255);
    public static readonly Color ActiveColor = new(58, 120, 200, 255);
    public static readonly Color TextColor = new(236, 238, 244, 255);
    public static readonly Color DimText = new(150, 158, 176, 255);
    public static readonly Color WarnColor = new(255, 120, 100, 255);
    public static readonly Color FieldColor = new(14, 16, 22, 255);

    private readonly Font _font;
    private readonly List<Rectangle> _panels = new();
    private string? _editingId;
    private string _editText = string.Empty;
    private bool _replaceOnType;
    private string? _committedId;
    private string _committedText = string.Empty;
    private string? _openChoiceId;
    private IReadOnlyList<string> _openChoices = Array.Empty<string>();
    private Rectangle _openChoiceRect;
    private string? _pickedChoiceId;
    private string? _pickedChoice;
    private bool _clickTaken;

    // A click or key tap quicker than a frame (a touchpad tap, a scripted click) goes down and up
    // between two frames, so Raylib's per-frame state never shows it: the button's changes are
    // latched from the window, and the keys pressed are read from the window's queue.
    private readonly PointerButtonLatch _button = new();
    private bool _latched;
    private bool _hookUnavailable;
    private bool _buttonWasDown;
    private readonly bool[] _tapped = new bool[512];

    private readonly TextTable<string> _initials = new(KindStyle.Letter);
    private readonly TextTable<float> _numbers = new(static v => Format(v));
    private readonly TextTable<(string Text, float Width)> _fitted;

    public EditorGui(Font font)
    {
        _font = font;
        _fitted = new(k => Fit(k.Text, k.Width));
    }

    /// <summary>A kind's initial for its icon, made once.</summary>
    public string Initial(string kind) => _initials[kind];

    public Vector2 Mouse { get; private set; }

    public bool Clicked { get; private set; }

    /// <summary>The left button is held this frame.</summary>
    public bool LeftDown { get; private set; }

    /// <summary>The left button went up this frame.</summary>
    public bool LeftReleased { get; private set; }

    /// <summary>Points the window's button hook at the editor's latch (a play from here points it at the player's input).</summary>
    public void ClaimPointer()
    {
        // Where the hook cannot be put in, once is enough to know (and Raylib's state is used).
        if (_hookUnavailable)
            return;
        _latched = MouseButtonHook.TryInstall(_button, out _);
        _hookUnavailable = !_latched;
    }

    /// <summary>Reads the keys pressed since the last frame from the window's queue; call once a frame while editing.</summary>
    public void TakeKeys()
    {
        Array.Clear(_tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < _tapped.Length)
                _tapped[k] = true;
        }
    }

    /// <summary>Pressed this frame, a tap quicker than the frame included.</summary>
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _tapped[(int)key];

    /// <summary>Held this frame, or tapped since the last one (a modifier of a quick shortcut).</summary>
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key) || _tapped[(int)key];

    /// <summary>True while a number or text is being typed (keys belong to it).</summary>
    public bool IsTyping => _editingId != null;

    /// <summary>True when the mouse is over a panel drawn last frame (the view must leave it alone).</summary>
    public bool MouseOverPanel { get; private set; }

    public void Begin()
    {
        Mouse = Raylib.GetMousePosition();
        if (_latched && _button.IsFed)
        {
            bool down = _button.Next();
            Clicked = down && !_buttonWasDown;
            LeftReleased = !down && _buttonWasDown;
            LeftDown = down;
            _buttonWasDown = down;
        }
        else
        {
            Clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
            LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
            LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            _buttonWasDown = LeftDown;
        }

        _clickTaken = false;
        MouseOverPanel = false;
        foreach (Rectangle r in _panels)
        {
            if (Raylib.CheckCollisionPointRec(Mouse, r))
                MouseOverPanel = true;
        }

        _panels.Clear();
        // An open choice list takes the click first (it was drawn over everything last frame).
        if (_openChoiceId != null && Clicked)
        {
            for (int i = 0; i < _openChoices.Count; i++)
            {
                if (Raylib.CheckCollisionPointRec(Mouse, ChoiceItemRect(i)))
                {
                    _pickedChoiceId = _openChoiceId;
                    _pickedChoice = _openChoices[i];
                }
            }

            _openChoiceId = null;
            _clickTaken = true;
            MouseOverPanel = true;
        }
    }

    /// <summary>Draws what must lie over everything else (an open choice list).</summary>
    public void End()
    {
        if (_openChoiceId == null)
            return;
        Rectangle all = new(_openChoiceRect.X, _openChoiceRect.Y + _openChoiceRect.Height, _openChoiceRect.Width, _openChoices.Count * Row);
        _panels.Add(all);
        Raylib.DrawRectangleRec(all, FieldColor);
        for (int i = 0; i < _openChoices.Count; i++)
        {
            Rectangle r = ChoiceItemRect(i);
            if (Raylib.CheckCollisionPointRec(Mouse, r))
                Raylib.DrawRectangleRec(r, HoverColor);
            Text(_openChoices[i].Length == 0 ? "(none)" : _openChoices[i], r.X + 6, r.Y + 3, SmallText, TextColor);
        }

        Raylib.DrawRectangleLinesEx(all, 1, ActiveColor);
    }

    public void Panel(Rectangle r)
    {
        _panels.Add(r);
        Raylib.DrawRectangleRec(r, PanelColor);
    }

    /// <summary>Takes the click if it lies in <paramref name="r"/> (a panel's own click, not a widget's).</summary>
    public bool TakeClick(Rectangle r)
    {
        if (!Clicked || _clickTaken || !Raylib.CheckCollisionPointRec(Mouse, r))
            return false;
        _clickTaken = true;
        return true;
    }

    public void Text(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(_font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);

    public float Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, 0f).X;

    public bool Button(Rectangle r, string label, bool active = false, bool enabled = true)
    {
        bool hover = enabled && Raylib.CheckCollisionPointRec(Mouse, r);
        Raylib.DrawRectangleRec(r, active ? ActiveColor : hover ? HoverColor : ButtonColor);
        float w = Measure(label, SmallText);
        Text(label, r.X + (r.Width - w) / 2f, r.Y + (r.Height - SmallText) / 2f, SmallText, enabled ? TextColor : DimText);
        return enabled && TakeClick(r);
    }

    public bool Toggle(Rectangle r, bool value, out bool changed)
    {
        changed = Button(r, value ? "yes" : "no", value);
        return changed ? !value : value;
    }

    /// <summary>
    /// A number with - and + steppers; clicking the number lets it be typed (Enter keeps it, Esc
    /// drops it). Returns true with the new value when it changed.
    /// </summary>
    public bool Number(string id, Rectangle r, float value, float step, float? min, float? max, bool whole, out float result, bool dim = false)
    {
        result = value;
        float b = r.Height;
        var minus = new Rectangle(r.X, r.Y, b, r.Height);
        var plus = new Rectangle(r.X + r.Width - b, r.Y, b, r.Height);
        var box = new Rectangle(r.X + b + 2, r.Y, r.Width - 2 * b - 4, r.Height);
        bool changed = false;
        if (Button(minus, "-"))
        {
            result = value - step;
            changed = true;
        }

        if (Button(plus, "+"))
        {
            result = value + step;
            changed = true;
        }

        if (_committedId == id)
        {
            _committedId = null;
            if (float.TryParse(_committedText, NumberStyles.Float, CultureInfo.InvariantCulture, out float typed) && float.IsFinite(typed))
            {
                result = typed;
                changed = true;
            }
        }

        bool editing = _editingId == id;
        Raylib.DrawRectangleRec(box, FieldColor);
        if (editing)
            Raylib.DrawRectangleLinesEx(box, 1, ActiveColor);
        string shown = editing ? _editText + ((int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : string.Empty) : _numbers[value];
        Text(shown, box.X + 5, box.Y + (box.Height - SmallText) / 2f, SmallText, dim && !editing ? DimText : TextColor);
        if (TakeClick(box))
        {
            _editingId = id;
            _editText = Format(value);
            _replaceOnType = true;
        }

        if (!changed)
            return false;
        if (whole)
            result = MathF.Round(result);
        if (min.HasValue)
            result = MathF.Max(result, min.Value);
        if (max.HasValue)
            result = MathF.Min(result, max.Value);
        result = MathF.Round(result * 1000f) / 1000f;
        return result != value;
    }

    /// <summary>A text value typed in place; returns true with the new text once Enter keeps it.</summary>
    public bool TextField(string id, Rectangle r, string value, out string result)
    {
        result = value;
        bool changed = false;
        if (_committedId == id)
        {
            _committedId = null;
            result = _committedText;
            changed = result != value;
        }

        bool editing = _editingId == id;
        Raylib.DrawRectangleRec(r, FieldColor);
        if (editing)
            Raylib.DrawRectangleLinesEx(r, 1, ActiveColor);
        Text(editing ? _editText + "|" : value, r.X + 5, r.Y + (r.Height - SmallText) / 2f, SmallText, TextColor);
        if (TakeClick(r))
        {
            _editingId = id;
            _editText = value;
            _replaceOnType = true;
        }

        return changed;
    }

    /// <summary>A value out of a fixed list: clicking opens the list; true with the pick once made.</summary>
    public bool Choice(string id, Rectangle r, IReadOnlyList<string> choices, string value, out string result, bool dim = false)
    {
        result = value;
        if (_pickedChoiceId == id)
        {
            _pickedChoiceId = null;
            result = _pickedChoice ?? value;
            return result != value;
        }

        bool hover = Raylib.CheckCollisionPointRec(Mouse, r);
        Raylib.DrawRectangleRec(r, hover ? HoverColor : FieldColor);
        string shown = _fitted[(value.Length == 0 ? "(none)" : value, r.Width - 26f)];
        Text(shown, r.X + 5, r.Y + (r.Height - SmallText) / 2f, SmallText, dim ? DimText : TextColor);
        Text("v", r.X + r.Width - 14f, r.Y + (r.Height - SmallText) / 2f, SmallText, DimText);
        if (TakeClick(r))
        {
            _openChoiceId = id;
            _openChoices = choices;
            _openChoiceRect = r;
        }

        return false;
    }

    /// <summary>Feeds typed characters to the field being edited; call once a frame before the widgets.</summary>
    public void HandleTyping()
    {
        if (_editingId == null)
            return;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The first key typed replaces the whole value, as in a field that opens selected.
            if (_replaceOnType)
                _editText = string.Empty;
            _replaceOnType = false;
            if (c >= 32 && _editText.Length < 64)
                _editText += char.ConvertFromUtf32(c);
        }

        if ((KeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _editText.Length > 0)
        {
            _editText = _replaceOnType ? string.Empty : _editText[..^1];
            _replaceOnType = false;
        }
        if (KeyPressed(KeyboardKey.Enter) || KeyPressed(KeyboardKey.KpEnter) || KeyPressed(KeyboardKey.Tab))
        {
            _committedId = _editingId;
            _committedText = _editText.Trim();
            _editingId = null;
        }
        else if (KeyPressed(KeyboardKey.Escape))
        {
            _editingId = null;
        }
        else if (Clicked && !_clickTaken)
        {
            // A click elsewhere keeps what was typed, as a text box does.
            _committedId = _editingId;
            _committedText = _editText.Trim();
            _editingId = null;
        }
    }

    /// <summary>Drops any typing and open list (the selection changed under them).</summary>
    public void Reset()
    {
        _editingId = null;
        _openChoiceId = null;
        _committedId = null;
        _pickedChoiceId = null;
    }

    // Shortened with a ~ until it fits the width.
    private string Fit(string text, float width)
    {
        string shown = text;
        while (shown.Length > 4 && Measure(shown, SmallText) > width)
            shown = shown[..^2] + "~";
        return shown;
    }

    public static string Format(float value) => Bowline.Game.Levels.LevelField.FormatNumber(MathF.Round(value * 1000f) / 1000f);

    private Rectangle ChoiceItemRect(int i) => new(_openChoiceRect.X, _openChoiceRect.Y + _openChoiceRect.Height + i * Row, _openChoiceRect.Width, Row);
}
