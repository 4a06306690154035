using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// Keyboard and gamepad for every window: of the visible windows that can be worked from the keyboard, the one
/// drawn on top takes the keys (the highest sorting canvas, then the one shown last). Tab / Down / Right (pad: d-pad) move focus on, Shift+Tab / Up / Left back, Enter
/// or the pad's A presses the focused widget, Esc or B runs the window's back action. The focused widget wears a
/// ring, shown once a key has been used and hidden again at the next mouse press.
/// </summary>
public sealed class WindowNav : Behaviour
{
    private readonly List<IMutexWindow> _shownOrder = new();
    private IKeyboardWindow? _current;
    private int _focus = -1;
    private bool _keyboardUsed;
    private RectTransform? _frame;

    /// <summary>The navigator of the game's widget root.</summary>
    public static WindowNav? Instance { get; private set; }

    public IKeyboardWindow? Current => _current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public GameObject? Focused => _current is null ? null : TargetAt(_current, _focus);

    public void AttachFrame(RectTransform frame) => _frame = frame;

    protected override void Update()
    {
        TrackShownOrder();
        var top = TopWindow();
        if (!ReferenceEquals(top, _current))
        {
            _current = top;
            _focus = top is null ? -1 : FirstActive(top, top.DefaultFocus, 1);
        }
        if (Input.PointerEvents.Count > 0 && Input.GetMouseButtonDown(0)) _keyboardUsed = false;
        if (top is null) return;
        if (top.OnKeys()) { _keyboardUsed = true; return; }
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) Move(top, shift ? -1 : 1);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(PadButton.DPadDown) || Input.GetPadButtonDown(PadButton.DPadRight)) Move(top, 1);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(PadButton.DPadUp) || Input.GetPadButtonDown(PadButton.DPadLeft)) Move(top, -1);
        else if (PressedActivate()) Activate(top);
        else if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B))
        {
            _keyboardUsed = true;
            top.OnBackKey();
        }
    }

    /// <summary>Enter (not Alt+Enter, which is the fullscreen switch) or the pad's A.</summary>
    private static bool PressedActivate() =>
        (Input.GetKeyDown(Key.Enter) && !GameKeys.AltHeld) || Input.GetPadButtonDown(PadButton.A);

    protected override void LateUpdate()
    {
        if (_frame is null || !_frame.GameObject.IsAlive()) return;
        var target = Focused;
        // The ring is drawn over every window and does not fade with the one it marks: a window on its way out
        // gives it up at once, or it would stand alone on the screen beneath while the window fades.
        bool show = _keyboardUsed && target is not null && target.RectTransform is not null && _current is not { IsHiding: true };
        if (_frame.GameObject.ActiveSelf != show) _frame.GameObject.SetActive(show);
        if (!show) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        target!.RectTransform!.GetWorldCorners(corners);
        var parent = _frame.Parent as RectTransform;
        if (parent is null) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = parent.InverseTransformPoint(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        const float outset = 14;
        _frame.AnchorMin = _frame.AnchorMax = new Vector2(0.5f, 0.5f);
        _frame.Pivot = new Vector2(0.5f, 0.5f);
        var parentRect = parent.Rect;
        _frame.AnchoredPosition = (min + max) / 2 - parentRect.Center;
        _frame.SizeDelta = max - min + new Vector2(outset * 2);
    }

    private void TrackShownOrder()
    {
        _shownOrder.RemoveAll(static w => !w.IsVisible || (w is EngineObject o && o.IsDestroyed));
        foreach (var w in SingleWindowManager.windowList)
            if (w.IsVisible && !_shownOrder.Contains(w)) _shownOrder.Add(w);
    }

    /// <summary>The window drawn on top: the highest sorting canvas, and among equals the one shown last.</summary>
    private IKeyboardWindow? TopWindow()
    {
        IKeyboardWindow? top = null;
        int topOrder = int.MinValue;
        foreach (var w in _shownOrder)
        {
            if (w is not IKeyboardWindow k) continue;
            int order = w is Behaviour b && b.GetComponent<Canvas>() is { overrideSorting: true } c ? c.sortingOrder : 0;
            if (order < topOrder) continue;
            top = k;
            topOrder = order;
        }
        return top;
    }

    private void Move(IKeyboardWindow window, int step)
    {
        _keyboardUsed = true;
        int n = window.NavTargets.Count;
        if (n == 0) return;
        _focus = FirstActive(window, _focus < 0 ? 0 : _focus + step, step);
    }

    /// <summary>The first usable target from <paramref name="start"/> walking by <paramref name="step"/>, wrapping; -1 when none is.</summary>
    private static int FirstActive(IKeyboardWindow window, int start, int step)
    {
        int n = window.NavTargets.Count;
        for (int k = 0; k < n; k++)
        {
            int i = ((start + k * step) % n + n) % n;
            if (TargetAt(window, i) is not null) return i;
        }
        return -1;
    }

    private static GameObject? TargetAt(IKeyboardWindow window, int index)
    {
        var list = window.NavTargets;
        if (index < 0 || index >= list.Count) return null;
        var go = list[index];
        return go.IsAlive() && go!.ActiveInHierarchy ? go : null;
    }

    private void Activate(IKeyboardWindow window)
    {
        _keyboardUsed = true;
        var target = TargetAt(window, _focus);
        if (target is null)
        {
            _focus = FirstActive(window, 0, 1);
            return;
        }
        Press(target);
    }

    /// <summary>What a click on the widget would do: its pointer listeners, else its toggle, else its button.</summary>
    public static void Press(GameObject target)
    {
        foreach (var c in target.Components)
            if (c is UIEventListenerBase { IsActiveAndEnabled: true } l && (l.onClick ?? l.onDown) is { } press)
            {
                press(target);
                return;
            }
        if (target.GetComponent<Toggle>() is { IsActiveAndEnabled: true } t && t.IsInteractable()) t.isOn = !t.isOn;
        else if (target.GetComponent<Button>() is { IsActiveAndEnabled: true } b && b.IsInteractable()) b.onClick.Invoke();
    }
}
