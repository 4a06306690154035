using System.Globalization;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The controls window (from the settings window): one row per action with its two keys and its pad button.
/// Pressing a box waits for the next key (or pad button, for the pad's box): Esc gives up, Delete or Backspace
/// clears the box, and a key that another action has, or that the windows need, is refused with a message on the
/// window. A wait that nothing answers ends by itself, so a player with only a pad is never stuck in it.
/// </summary>
public sealed class UIControls : SingleWindow<UIControls>, IKeyboardWindow
{
    public const string Prompt = "点击一个框，再按下新的按键";
    public const string WaitKeyPrompt = "请按下新的按键（Esc 取消，Delete 清除）";
    public const string WaitPadPrompt = "请按下手柄按键（Esc 取消，Delete 清除）";
    public const string TakenMessage = "{0} 已用于「{1}」";
    public const string ReservedMessage = "{0} 已有固定用途，不能设置";
    public const string DefaultsMessage = "已恢复默认按键";
    public const float WaitSeconds = 6;

    /// <summary>The actions' names as the rows show them.</summary>
    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.Tap => "点击",
        ControlAction.Restart => "重新开始",
        ControlAction.Pause => "暂停游戏",
        _ => "控制台",
    };

    private static readonly Color BoxColor = Color.FromHex("#24344F");
    private static readonly Color TextColor = Color.FromHex("#E6F0FF");
    private static readonly Color WaitTextColor = Color.FromHex("#0B1526");
    private static readonly Color HintColor = Color.FromHex("#9FB3D1");
    private static readonly Color WarningColor = Color.FromHex("#FFB454");

    public Text? Hint;
    public GameObject? DefaultsButton;
    public GameObject? CloseButton;

    /// <summary>The boxes by action, then slot: the keys' slots first, the pad's last.</summary>
    private readonly GameObject?[,] _boxes = new GameObject?[ControlBindings.Actions.Length, ControlBindings.KeySlots + 1];
    private GameObject?[] _nav = [];
    private (ControlAction Action, int Slot)? _waitingFor;
    private double _waitStarted;

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    /// <summary>The box of an action's key slot (0, 1) or its pad button (<see cref="ControlBindings.KeySlots"/>).</summary>
    public GameObject? Box(ControlAction action, int slot) => _boxes[(int)action, slot];

    public bool IsWaiting => Waiting is not null;

    /// <summary>The box waiting for its key; while one waits the game's bound keys are held.</summary>
    private (ControlAction Action, int Slot)? Waiting
    {
        get => _waitingFor;
        set
        {
            _waitingFor = value;
            ControlBindings.Current.Held = value is not null;
        }
    }

    public static void Open() => ShowOrWarn("controls");

    protected override void Awake()
    {
        base.Awake();
        Hint = UIUtil.FindChild<Text>(Transform, "Hint");
        DefaultsButton = UIUtil.FindChild(Transform, "DefaultsButton")?.GameObject;
        CloseButton = UIUtil.FindChild(Transform, "CloseButton")?.GameObject;
        var nav = new List<GameObject?>();
        foreach (var action in ControlBindings.Actions)
        {
            var row = UIUtil.FindChild(Transform, action + "Row");
            for (int slot = 0; slot <= ControlBindings.KeySlots; slot++)
            {
                var box = UIUtil.FindChild(row, slot < ControlBindings.KeySlots ? "Key" + (slot + 1) : "Pad")?.GameObject;
                _boxes[(int)action, slot] = box;
                var (a, s) = (action, slot);
                WindowButtons.Bind(box, _ => StartWaiting(a, s));
                nav.Add(box);
            }
        }
        WindowButtons.Bind(DefaultsButton, _ => ResetToDefaults());
        WindowButtons.Bind(CloseButton, _ => Hide());
        nav.Add(DefaultsButton);
        nav.Add(CloseButton);
        _nav = [.. nav];
    }

    public override void OnShow()
    {
        Waiting = null;
        Refresh();
        Say(Prompt);
    }

    public override void OnHide() => Waiting = null;

    // A window rebuilt from a new ui bundle while a box waits must not leave the game's keys held.
    protected override void OnDestroy()
    {
        if (IsWaiting) Waiting = null;
        base.OnDestroy();
    }

    private void StartWaiting(ControlAction action, int slot)
    {
        Waiting = (action, slot);
        _waitStarted = Time.RealtimeSinceStartup;
        Refresh();
        Say(slot < ControlBindings.KeySlots ? WaitKeyPrompt : WaitPadPrompt);
    }

    private void StopWaiting(string message)
    {
        Waiting = null;
        Refresh();
        Say(message);
    }

    protected override void Update()
    {
        if (Waiting is not null && Time.RealtimeSinceStartup - _waitStarted > WaitSeconds) StopWaiting(Prompt);
    }

    /// <summary>While a box waits, every key and pad button is the box's, not the windows'.</summary>
    public bool OnKeys()
    {
        if (Waiting is not { } w) return false;
        bool padSlot = w.Slot == ControlBindings.KeySlots;
        foreach (var e in Input.KeyEvents)
        {
            if (e.Kind != KeyEventKind.Down) continue;
            if (e.Key == Key.Escape) { StopWaiting(Prompt); return true; }
            if (e.Key is Key.Delete or Key.Back)
            {
                Apply(w, padSlot ? ControlBindings.Current.BindPad(w.Action, null) : ControlBindings.Current.BindKey(w.Action, w.Slot, Key.None), "—");
                return true;
            }
            if (!padSlot)
            {
                Apply(w, ControlBindings.Current.BindKey(w.Action, w.Slot, e.Key), KeyNames.Of(e.Key));
                return true;
            }
        }
        if (padSlot && Input.PadButtonsDown.Count > 0)
        {
            var b = Input.PadButtonsDown[0];
            Apply(w, ControlBindings.Current.BindPad(w.Action, b), KeyNames.Of(b));
            return true;
        }
        return true;
    }

    private void Apply((ControlAction Action, int Slot) w, ControlBindings.Result result, string name)
    {
        string message = result.Outcome switch
        {
            ControlBindings.Outcome.Taken => UIText.Format(TakenMessage, name, UIText.Localize(ActionName(result.Holder))),
            ControlBindings.Outcome.Reserved => UIText.Format(ReservedMessage, name),
            _ => UIText.Localize(Prompt),
        };
        bool refused = result.Outcome is ControlBindings.Outcome.Taken or ControlBindings.Outcome.Reserved;
        if (refused) Log.Info("controls: " + name + " refused for " + w.Action + " (" + result.Outcome + ")");
        Waiting = null;
        Refresh();
        // Said where the player is looking, and kept until the next choice: a toast would cover the buttons.
        if (Hint.IsAlive())
        {
            Hint!.text = message;
            Hint.color = refused ? WarningColor : HintColor;
        }
    }

    private void ResetToDefaults()
    {
        ControlBindings.Current.ResetToDefaults();
        StopWaiting(DefaultsMessage);
    }

    private void Say(string source)
    {
        if (!Hint.IsAlive()) return;
        Hint!.text = UIText.Localize(source);
        Hint.color = HintColor;
    }

    /// <summary>Each box shows its binding; the waiting one is lit and asks.</summary>
    private void Refresh()
    {
        var bindings = ControlBindings.Current;
        foreach (var action in ControlBindings.Actions)
            for (int slot = 0; slot <= ControlBindings.KeySlots; slot++)
            {
                var box = _boxes[(int)action, slot];
                if (!box.IsAlive()) continue;
                bool waiting = Waiting is { } w && w.Action == action && w.Slot == slot;
                string name = waiting ? "…"
                    : slot < ControlBindings.KeySlots ? KeyNames.Of(bindings.KeyOf(action, slot))
                    : bindings.PadOf(action) is { } pad ? KeyNames.Of(pad) : KeyNames.Of(Key.None);
                if (box!.GetComponent<Image>() is { } image) image.color = waiting ? HudColors.Accent : BoxColor;
                if (UIUtil.FindChild<Text>(box.Transform, "Label") is { } label)
                {
                    label.text = name;
                    label.color = waiting ? WaitTextColor : TextColor;
                }
            }
    }

    public void OnBackKey()
    {
        if (Waiting is not null) StopWaiting(Prompt);
        else Hide();
    }
}
