using System.Numerics;

namespace Tumble.Engine;

public enum PointerEventKind { Down, Up, Move }

/// <summary>One pointer event in screen pixels (origin bottom-left, y up) with the real time it arrived.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int Button, double Time);

public enum KeyEventKind { Down, Up }

public readonly record struct KeyEvent(KeyEventKind Kind, Key Key, double Time);

/// <summary>
/// Input as the game reads it, from the running world (<see cref="World.Input"/>): events are queued by the backend
/// (or a test) as they arrive and handed to the game at the start of the next frame, so a press and release inside
/// one frame are both seen — a quick tap is never lost to polling.
/// </summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;
    public static IReadOnlyList<PointerEvent> PointerEvents => State.PointerEvents;
    public static IReadOnlyList<KeyEvent> KeyEvents => State.KeyEvents;
    public static IReadOnlyList<char> TextInput => State.TextInput;

    public static void EnqueuePointer(PointerEventKind kind, Vector2 position, int button = 0, double time = -1) =>
        State.EnqueuePointer(kind, position, button, time);

    public static void EnqueueKey(KeyEventKind kind, Key key, double time = -1) => State.EnqueueKey(kind, key, time);
    public static void EnqueueText(char c) => State.EnqueueText(c);
    public static void EnqueuePad(PadButton button) => State.EnqueuePad(button);
    public static void EnqueueScroll(float notches) => State.EnqueueScroll(notches);

    /// <summary>Wheel notches turned since the last frame: positive away from the player (scroll up).</summary>
    public static float ScrollDelta => State.ScrollDelta;
    public static void SetPadHeld(PadButton button, bool held) => State.SetPadHeld(button, held);

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetPadButtonDown(PadButton button) => State.GetPadButtonDown(button);
    public static bool GetPadButton(PadButton button) => State.GetPadButton(button);
    /// <summary>The pad buttons pressed since the last frame, in order.</summary>
    public static IReadOnlyList<PadButton> PadButtonsDown => State.PadButtonsDown;
}

/// <summary>
/// One world's input (<see cref="World.Input"/>; <see cref="Input"/> reads the running world's). Input as the game reads it: events are queued by the backend (or a test) as they arrive and handed to the game
/// at the start of the next frame, so a press and release inside one frame are both seen — a quick tap is never
/// lost to polling.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> _pendingPointer = new();
    private readonly List<KeyEvent> _pendingKeys = new();
    private readonly List<char> _pendingText = new();
    private readonly List<PointerEvent> _framePointer = new();
    private readonly List<KeyEvent> _frameKeys = new();
    private readonly List<char> _frameText = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly List<PadButton> _pendingPad = new();
    private readonly List<PadButton> _framePad = new();
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly object _gate = new();
    private readonly WorldClock _clock;

    internal InputState(WorldClock clock) => _clock = clock;

    public Vector2 MousePosition { get; private set; }
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointer;
    public IReadOnlyList<KeyEvent> KeyEvents => _frameKeys;
    public IReadOnlyList<char> TextInput => _frameText;

    // The backend may enqueue from an event callback on another thread (an OS event watch): guard the queues.
    public void EnqueuePointer(PointerEventKind kind, Vector2 position, int button = 0, double time = -1)
    {
        lock (_gate) _pendingPointer.Add(new PointerEvent(kind, position, button, time < 0 ? _clock.RealtimeSinceStartup : time));
    }

    public void EnqueueKey(KeyEventKind kind, Key key, double time = -1)
    {
        lock (_gate) _pendingKeys.Add(new KeyEvent(kind, key, time < 0 ? _clock.RealtimeSinceStartup : time));
    }

    public void EnqueueText(char c)
    {
        lock (_gate) _pendingText.Add(c);
    }

    /// <summary>Wheel notches turned since the last frame: positive away from the player (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    private float _pendingScroll;

    public void EnqueueScroll(float notches)
    {
        lock (_gate) _pendingScroll += notches;
    }

    public void EnqueuePad(PadButton button)
    {
        lock (_gate) _pendingPad.Add(button);
    }

    public void SetPadHeld(PadButton button, bool held)
    {
        lock (_gate) { if (held) _padHeld.Add(button); else _padHeld.Remove(button); }
    }

    internal void BeginFrame()
    {
        lock (_gate)
        {
            _framePointer.Clear();
            _framePointer.AddRange(_pendingPointer);
            _pendingPointer.Clear();
            _frameKeys.Clear();
            _frameKeys.AddRange(_pendingKeys);
            _pendingKeys.Clear();
            _frameText.Clear();
            _frameText.AddRange(_pendingText);
            _pendingText.Clear();
            _framePad.Clear();
            _framePad.AddRange(_pendingPad);
            _pendingPad.Clear();
            ScrollDelta = _pendingScroll;
            _pendingScroll = 0;
        }
        foreach (var e in _framePointer)
        {
            MousePosition = e.Position;
            if (e.Button is >= 0 and < 3 && e.Kind != PointerEventKind.Move) _buttonHeld[e.Button] = e.Kind == PointerEventKind.Down;
        }
        foreach (var k in _frameKeys)
        {
            if (k.Kind == KeyEventKind.Down) _held.Add(k.Key); else _held.Remove(k.Key);
        }
    }

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key)
    {
        foreach (var k in _frameKeys)
            if (k.Key == key && k.Kind == KeyEventKind.Down) return true;
        return false;
    }

    public bool GetKeyUp(Key key)
    {
        foreach (var k in _frameKeys)
            if (k.Key == key && k.Kind == KeyEventKind.Up) return true;
        return false;
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttonHeld[button];

    public bool GetMouseButtonDown(int button)
    {
        foreach (var e in _framePointer)
            if (e.Button == button && e.Kind == PointerEventKind.Down) return true;
        return false;
    }

    public bool GetMouseButtonUp(int button)
    {
        foreach (var e in _framePointer)
            if (e.Button == button && e.Kind == PointerEventKind.Up) return true;
        return false;
    }

    public bool GetPadButtonDown(PadButton button) => _framePad.Contains(button);
    public bool GetPadButton(PadButton button) => _padHeld.Contains(button);
    public IReadOnlyList<PadButton> PadButtonsDown => _framePad;

}
