using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>The actions a player can put on keys and pad buttons of their choice.</summary>
public enum ControlAction { Tap, Restart, Pause, Console }

/// <summary>
/// The one table from keys and pad buttons to the game's actions, for the run of a world: every place that reads
/// a tap, a restart, a pause or the console's key asks it. Each action has two keys and one pad button; a
/// changed binding is stored at once under "Controls_" + action + "_Key1" / "_Key2" / "_Pad" (the key's
/// virtual-key code, the pad button's number, 0 and -1 for none) and read at the next start. Window keys (Tab,
/// Enter, Esc, the arrows, F11, F12, Alt, Shift and the d-pad) and the assist's LB stay theirs and cannot be taken; a key or
/// button already used is refused, so no press ever means two things.
/// </summary>
public sealed class ControlBindings
{
    public const string KeyPrefix = "Controls_";
    public const int KeySlots = 2;

    public static readonly ControlAction[] Actions = [ControlAction.Tap, ControlAction.Restart, ControlAction.Pause, ControlAction.Console];

    /// <summary>What the game had before bindings could be changed; a fresh install and "defaults" give these.</summary>
    private static readonly (Key Key1, Key Key2, PadButton? Pad)[] Defaults =
    [
        (Key.Space, Key.None, PadButton.A),
        (Key.R, Key.None, PadButton.Y),
        (Key.Escape, Key.None, PadButton.B),
        (Key.F1, Key.OemTilde, null),
    ];

    private readonly Key[,] _keys = new Key[Actions.Length, KeySlots];
    private readonly PadButton?[] _pads = new PadButton?[Actions.Length];
    private bool _loaded;
    private bool _held;
    private long _releasedFrame = -1;

    public static ControlBindings Current => World.Current.PerRun<ControlBindings>();

    public enum Outcome { Bound, Unchanged, Reserved, Taken }

    /// <summary>The result of a rebinding: what happened and, when refused for a key in use, the action that has it.</summary>
    public readonly record struct Result(Outcome Outcome, ControlAction Holder = default);

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        SetDefaults();
        var stored = new ControlBindings { _loaded = true };
        stored.SetDefaults();
        bool any = false;
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
                if (Settings.HasKey(KeySetting(a, s)))
                {
                    any = true;
                    int code = Settings.GetInt(KeySetting(a, s));
                    stored._keys[(int)a, s] = code is >= 0 and <= 255 ? (Key)code : (Key)(-1);
                }
            if (Settings.HasKey(PadSetting(a)))
            {
                any = true;
                int pad = Settings.GetInt(PadSetting(a), -1);
                stored._pads[(int)a] = pad < 0 ? null : (PadButton)pad;
            }
        }
        if (!any) return;
        // A hand-edited or damaged file must not leave the game with a key that means two things or none it
        // can name: then the whole table falls back, and says why.
        if (stored.Fault() is { } fault)
        {
            Log.Warning("controls: the stored bindings are not usable (" + fault + "); the default keys are used");
            return;
        }
        Array.Copy(stored._pads, _pads, _pads.Length);
        for (int a = 0; a < Actions.Length; a++)
            for (int s = 0; s < KeySlots; s++) _keys[a, s] = stored._keys[a, s];
    }

    private string? Fault()
    {
        var seenKeys = new HashSet<Key>();
        var seenPads = new HashSet<PadButton>();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                var k = _keys[(int)a, s];
                if ((int)k < 0) return KeySetting(a, s) + " is not a key";
                if (k == Key.None) continue;
                if (IsReservedKey(a, k)) return KeySetting(a, s) + " is a window key";
                if (!seenKeys.Add(k)) return KeyNames.Of(k) + " is bound twice";
            }
            if (_pads[(int)a] is { } p)
            {
                if (!Enum.IsDefined(p)) return PadSetting(a) + " is not a pad button";
                if (IsReservedPad(p)) return PadSetting(a) + " is a window button";
                if (!seenPads.Add(p)) return KeyNames.Of(p) + " is bound twice";
            }
        }
        return null;
    }

    private void SetDefaults()
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            _keys[a, 0] = Defaults[a].Key1;
            _keys[a, 1] = Defaults[a].Key2;
            _pads[a] = Defaults[a].Pad;
        }
    }

    public static string KeySetting(ControlAction action, int slot) => KeyPrefix + action + "_Key" + (slot + 1);
    public static string PadSetting(ControlAction action) => KeyPrefix + action + "_Pad";

    public Key KeyOf(ControlAction action, int slot)
    {
        EnsureLoaded();
        return _keys[(int)action, slot];
    }

    public PadButton? PadOf(ControlAction action)
    {
        EnsureLoaded();
        return _pads[(int)action];
    }

    /// <summary>
    /// While held (a box of the controls window waits for its new key), no action answers: the key pressed is
    /// the box's, not a restart of the level paused behind the window. The frame that lets go still answers
    /// nothing, whichever reads its keys first that frame.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (_held && !value) _releasedFrame = Time.FrameCount;
            _held = value;
        }
    }

    /// <summary>
    /// Whether the action was pressed this frame. While a text field has the keyboard, keys that type (letters,
    /// digits, signs, Space) are the field's, so typing in the console's filter never restarts the level.
    /// </summary>
    public bool Down(ControlAction action)
    {
        EnsureLoaded();
        if (_held || _releasedFrame == Time.FrameCount) return false;
        int a = (int)action;
        if (_pads[a] is { } pad && Input.GetPadButtonDown(pad)) return true;
        bool typing = TextFieldHasKeyboard();
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[a, s];
            if (k != Key.None && Input.GetKeyDown(k) && !(typing && Types(k))) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="key"/> is one of the action's keys (the pad not counted).</summary>
    public bool IsKeyOf(ControlAction action, Key key)
    {
        EnsureLoaded();
        for (int s = 0; s < KeySlots; s++)
            if (key != Key.None && _keys[(int)action, s] == key) return true;
        return false;
    }

    public Result BindKey(ControlAction action, int slot, Key key)
    {
        EnsureLoaded();
        if (_keys[(int)action, slot] == key) return new Result(Outcome.Unchanged);
        if (key != Key.None)
        {
            if (IsReservedKey(action, key)) return new Result(Outcome.Reserved);
            foreach (var other in Actions)
                for (int s = 0; s < KeySlots; s++)
                    if (_keys[(int)other, s] == key) return new Result(Outcome.Taken, other);
        }
        _keys[(int)action, slot] = key;
        Settings.SetInt(KeySetting(action, slot), (int)key);
        Log.Info("controls: " + action + " key " + (slot + 1) + " is " + KeyNames.Of(key));
        return new Result(Outcome.Bound);
    }

    public Result BindPad(ControlAction action, PadButton? button)
    {
        EnsureLoaded();
        if (_pads[(int)action] == button) return new Result(Outcome.Unchanged);
        if (button is { } b)
        {
            if (IsReservedPad(b)) return new Result(Outcome.Reserved);
            foreach (var other in Actions)
                if (_pads[(int)other] == b) return new Result(Outcome.Taken, other);
        }
        _pads[(int)action] = button;
        Settings.SetInt(PadSetting(action), button is { } p ? (int)p : -1);
        Log.Info("controls: " + action + " pad button is " + (button is { } n ? KeyNames.Of(n) : "none"));
        return new Result(Outcome.Bound);
    }

    /// <summary>Every action back on its first keys; the stored bindings are removed, not written as defaults.</summary>
    public void ResetToDefaults()
    {
        EnsureLoaded();
        SetDefaults();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++) Settings.DeleteKey(KeySetting(a, s));
            Settings.DeleteKey(PadSetting(a));
        }
        Log.Info("controls: the default keys again");
    }

    /// <summary>
    /// Keys the windows and the desktop frame answer to everywhere. Esc is the windows' "back", which in a level
    /// is the pause, so it may stand on the pause action and on no other.
    /// </summary>
    public static bool IsReservedKey(ControlAction action, Key key) => key switch
    {
        Key.Escape => action != ControlAction.Pause,
        Key.Tab or Key.Enter or Key.Left or Key.Right or Key.Up or Key.Down or Key.F11 or Key.F12
            or Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift => true,
        _ => false,
    };

    /// <summary>The d-pad moves the focus of every window; LB held is the slow-time assist, as Shift is.</summary>
    public static bool IsReservedPad(PadButton button) =>
        button is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight or PadButton.LeftShoulder;

    private static bool Types(Key key)
    {
        int code = (int)key;
        return key == Key.Space || key is >= Key.D0 and <= Key.Z || code is >= 186 and <= 192 || code is >= 219 and <= 222 || code is >= 96 and <= 111;
    }

    private static bool TextFieldHasKeyboard() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
}
