using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Services;

namespace Bowline.Game.Runner;

/// <summary>
/// The keyboard key and the pad button of each action, kept in the settings store
/// ("Bind.Key.SteerLeft", "Bind.Pad.Confirm", ...). Binding a key another action of the same
/// device holds swaps the two, so no action is ever left without one. A stored value that names
/// no key or button is reported once and reads as the default. One per world. The arrow keys
/// and A/D keep steering whatever is bound, and the arrows keep moving the focus.
/// </summary>
public sealed class ControlBindings
{
    public const string KeyPrefix = "Bind.Key.";
    public const string PadPrefix = "Bind.Pad.";

    private static readonly Key[] DefaultKeys = { Key.Left, Key.Right, Key.Escape, Key.Enter, Key.Backspace };
    private static readonly PadButton[] DefaultButtons = { PadButton.DPadLeft, PadButton.DPadRight, PadButton.Start, PadButton.South, PadButton.East };
    private static readonly string[] KeyNames = BuildKeyNames();
    private static readonly string[] PadNames = BuildPadNames();

    private readonly World _world;
    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private readonly PadButton[] _buttons = (PadButton[])DefaultButtons.Clone();
    private bool _loaded;

    private ControlBindings(World world) => _world = world;

    public static ControlBindings Of(World world)
    {
        ControlBindings? bindings = world.GetService<ControlBindings>();
        if (bindings == null)
        {
            bindings = new ControlBindings(world);
            world.SetService(bindings);
        }

        return bindings;
    }

    /// <summary>Grows with every change, so labels showing a binding refresh once.</summary>
    public int Version { get; private set; }

    /// <summary>Set while the controls page waits for the key or button to bind: nothing else acts on that press.</summary>
    public bool IsListening { get; set; }

    public Key KeyOf(ControlAction action)
    {
        EnsureLoaded();
        return _keys[(int)action];
    }

    public PadButton ButtonOf(ControlAction action)
    {
        EnsureLoaded();
        return _buttons[(int)action];
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; the action that had it takes this one's old key.</summary>
    public void BindKey(ControlAction action, Key key)
    {
        EnsureLoaded();
        if (key <= Key.None || key >= Key.Count)
            return;
        int i = (int)action;
        for (int other = 0; other < _keys.Length; other++)
        {
            if (other != i && _keys[other] == key)
            {
                _keys[other] = _keys[i];
                Store?.SetInt(KeyPrefix + (ControlAction)other, (int)_keys[other]);
            }
        }

        _keys[i] = key;
        Store?.SetInt(KeyPrefix + action, (int)key);
        Version++;
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/>; the action that had it takes this one's old button.</summary>
    public void BindButton(ControlAction action, PadButton button)
    {
        EnsureLoaded();
        if (button <= PadButton.None || button >= PadButton.Count)
            return;
        int i = (int)action;
        for (int other = 0; other < _buttons.Length; other++)
        {
            if (other != i && _buttons[other] == button)
            {
                _buttons[other] = _buttons[i];
                Store?.SetInt(PadPrefix + (ControlAction)other, (int)_buttons[other]);
            }
        }

        _buttons[i] = button;
        Store?.SetInt(PadPrefix + action, (int)button);
        Version++;
    }

    /// <summary>Every action back on its default key and button.</summary>
    public void ResetToDefaults()
    {
        EnsureLoaded();
        for (int i = 0; i < (int)ControlAction.Count; i++)
        {
            _keys[i] = DefaultKeys[i];
            _buttons[i] = DefaultButtons[i];
            Store?.SetInt(KeyPrefix + (ControlAction)i, (int)_keys[i]);
            Store?.SetInt(PadPrefix + (ControlAction)i, (int)_buttons[i]);
        }

        Version++;
    }

    /// <summary>The action's key or button went down this frame (and is taken, so nothing below acts on it too).</summary>
    public bool ConsumeDown(InputState input, ControlAction action)
    {
        bool key = input.ConsumeKeyDown(KeyOf(action));
        bool pad = input.ConsumePadButtonDown(ButtonOf(action));
        return key || pad;
    }

    public bool IsDown(InputState input, ControlAction action) =>
        input.GetKeyDown(KeyOf(action)) || input.GetPadButtonDown(ButtonOf(action));

    /// <summary>Full steer from the bound keys and buttons (and the arrows and A/D); 0 when none or both are held.</summary>
    public float DigitalSteer(InputState input)
    {
        bool left = input.GetKey(KeyOf(ControlAction.SteerLeft)) || input.GetPadButton(ButtonOf(ControlAction.SteerLeft))
            || input.GetKey(Key.Left) || input.GetKey(Key.A);
        bool right = input.GetKey(KeyOf(ControlAction.SteerRight)) || input.GetPadButton(ButtonOf(ControlAction.SteerRight))
            || input.GetKey(Key.Right) || input.GetKey(Key.D);
        return (right ? 1f : 0f) - (left ? 1f : 0f);
    }

    public static string NameOf(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : "?";

    /// <summary>A button's name as the pad shows it: Xbox letters, or PlayStation shapes.</summary>
    public static string NameOf(PadButton button, bool playStation)
    {
        if (playStation)
        {
            switch (button)
            {
                case PadButton.South: return "\u00D7";
                case PadButton.East: return "Circle";
                case PadButton.West: return "Square";
                case PadButton.North: return "Triangle";
                case PadButton.Start: return "Options";
                case PadButton.Select: return "Share";
                case PadButton.LeftShoulder: return "L1";
                case PadButton.RightShoulder: return "R1";
            }
        }

        return (uint)button < (uint)PadNames.Length ? PadNames[(int)button] : "?";
    }

    /// <summary>Reads the stored bindings again (the store may have been emptied or edited).</summary>
    public void Reload()
    {
        ISettingsStore? store = Store;
        for (int i = 0; i < (int)ControlAction.Count; i++)
        {
            var action = (ControlAction)i;
            int key = store?.GetInt(KeyPrefix + action, (int)DefaultKeys[i]) ?? (int)DefaultKeys[i];
            int button = store?.GetInt(PadPrefix + action, (int)DefaultButtons[i]) ?? (int)DefaultButtons[i];
            _keys[i] = key > (int)Key.None && key < (int)Key.Count ? (Key)key : DefaultKeys[i];
            _buttons[i] = button > (int)PadButton.None && button < (int)PadButton.Count ? (PadButton)button : DefaultButtons[i];
            if (_keys[i] != (Key)key)
                _world.Logger.Warning($"ControlBindings : The stored key of {action} ({key}) is no key; {NameOf(DefaultKeys[i])} is used.");
            if (_buttons[i] != (PadButton)button)
                _world.Logger.Warning($"ControlBindings : The stored pad button of {action} ({button}) is no button; {NameOf(DefaultButtons[i], false)} is used.");
        }

        RepairDuplicates();
        _loaded = true;
        Version++;
    }

    // A hand-edited store can bind one key twice: the later action goes back to its default, or to any free key.
    private void RepairDuplicates()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (_keys[j] == _keys[i])
                    _keys[i] = Array.IndexOf(_keys, DefaultKeys[i]) < 0 ? DefaultKeys[i] : FreeKey();
                if (_buttons[j] == _buttons[i])
                    _buttons[i] = Array.IndexOf(_buttons, DefaultButtons[i]) < 0 ? DefaultButtons[i] : FreeButton();
            }
        }
    }

    private Key FreeKey()
    {
        for (Key k = Key.None + 1; k < Key.Count; k++)
        {
            if (Array.IndexOf(_keys, k) < 0)
                return k;
        }

        return Key.None;
    }

    private PadButton FreeButton()
    {
        for (PadButton b = PadButton.None + 1; b < PadButton.Count; b++)
        {
            if (Array.IndexOf(_buttons, b) < 0)
                return b;
        }

        return PadButton.None;
    }

    private ISettingsStore? Store => _world.GetService<ISettingsStore>();

    private void EnsureLoaded()
    {
        if (!_loaded)
            Reload();
    }

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = ((Key)i).ToString();
        names[(int)Key.Escape] = "Esc";
        names[(int)Key.LeftShift] = "L-Shift";
        names[(int)Key.RightShift] = "R-Shift";
        names[(int)Key.LeftControl] = "L-Ctrl";
        names[(int)Key.RightControl] = "R-Ctrl";
        for (int d = 0; d <= 9; d++)
            names[(int)Key.Digit0 + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    private static string[] BuildPadNames()
    {
        var names = new string[(int)PadButton.Count];
        names[(int)PadButton.None] = "";
        names[(int)PadButton.DPadUp] = "D-pad Up";
        names[(int)PadButton.DPadDown] = "D-pad Down";
        names[(int)PadButton.DPadLeft] = "D-pad Left";
        names[(int)PadButton.DPadRight] = "D-pad Right";
        names[(int)PadButton.South] = "A";
        names[(int)PadButton.East] = "B";
        names[(int)PadButton.West] = "X";
        names[(int)PadButton.North] = "Y";
        names[(int)PadButton.Start] = "Menu";
        names[(int)PadButton.Select] = "View";
        names[(int)PadButton.LeftShoulder] = "LB";
        names[(int)PadButton.RightShoulder] = "RB";
        return names;
    }
}
