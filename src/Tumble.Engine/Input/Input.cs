using System.Numerics;

namespace Tumble.Engine;

public enum PointerEventKind { Down, Up, Move }

/// <summary>One pointer event in screen pixels (origin bottom-left, y up) with the real time it arrived.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int Button, double Time);

public enum KeyEventKind { Down, Up }

public readonly record struct KeyEvent(KeyEventKind Kind, Key Key, double Time);

/// <summary>
/// Input as the game reads it: events are queued by the backend (or a test) as they arrive and handed to the game
/// at the start of the next frame, so a press and release inside one frame are both seen — a quick tap is never
/// lost to polling.
/// </summary>
public static class Input
{
    private static readonly List<PointerEvent> PendingPointer = new();
    private static readonly List<KeyEvent> PendingKeys = new();
    private static readonly List<char> PendingText = new();
    private static readonly List<PointerEvent> FramePointer = new();
    private static readonly List<KeyEvent> FrameKeys = new();
    private static readonly List<char> FrameText = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<PadButton> PadHeld = new();
    private static readonly List<PadButton> PendingPad = new();
    private static readonly List<PadButton> FramePad = new();
    private static readonly bool[] ButtonHeld = new bool[3];
    private static float _pendingScroll;
    private static readonly object Gate = new();

    public static Vector2 MousePosition { get; private set; }
    public static IReadOnlyList<PointerEvent> PointerEvents => FramePointer;
    public static IReadOnlyList<KeyEvent> KeyEvents => FrameKeys;
    public static IReadOnlyList<char> TextInput => FrameText;

    /// <summary>Wheel notches turned since the last frame: positive away from the player (scroll up).</summary>
    public static float ScrollDelta { get; private set; }

    // The backend may enqueue from an event callback on another thread (an OS event watch): guard the queues.
    public static void EnqueuePointer(PointerEventKind kind, Vector2 position, int button = 0, double time = -1)
    {
        lock (Gate) PendingPointer.Add(new PointerEvent(kind, position, button, time < 0 ? Time.RealtimeSinceStartup : time));
    }

    public static void EnqueueKey(KeyEventKind kind, Key key, double time = -1)
    {
        lock (Gate) PendingKeys.Add(new KeyEvent(kind, key, time < 0 ? Time.RealtimeSinceStartup : time));
    }

    public static void EnqueueText(char c)
    {
        lock (Gate) PendingText.Add(c);
    }

    public static void EnqueueScroll(float notches)
    {
        lock (Gate) _pendingScroll += notches;
    }

    public static void EnqueuePad(PadButton button)
    {
        lock (Gate) PendingPad.Add(button);
    }

    public static void SetPadHeld(PadButton button, bool held)
    {
        lock (Gate) { if (held) PadHeld.Add(button); else PadHeld.Remove(button); }
    }

    internal static void BeginFrame()
    {
        lock (Gate)
        {
            FramePointer.Clear();
            FramePointer.AddRange(PendingPointer);
            PendingPointer.Clear();
            FrameKeys.Clear();
            FrameKeys.AddRange(PendingKeys);
            PendingKeys.Clear();
            FrameText.Clear();
            FrameText.AddRange(PendingText);
            PendingText.Clear();
            FramePad.Clear();
            FramePad.AddRange(PendingPad);
            PendingPad.Clear();
            ScrollDelta = _pendingScroll;
            _pendingScroll = 0;
        }
        foreach (var e in FramePointer)
        {
            MousePosition = e.Position;
            if (e.Button is >= 0 and < 3 && e.Kind != PointerEventKind.Move) ButtonHeld[e.Button] = e.Kind == PointerEventKind.Down;
        }
        foreach (var k in FrameKeys)
        {
            if (k.Kind == KeyEventKind.Down) Held.Add(k.Key); else Held.Remove(k.Key);
        }
    }

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyDown(Key key)
    {
        foreach (var k in FrameKeys)
            if (k.Key == key && k.Kind == KeyEventKind.Down) return true;
        return false;
    }

    public static bool GetKeyUp(Key key)
    {
        foreach (var k in FrameKeys)
            if (k.Key == key && k.Kind == KeyEventKind.Up) return true;
        return false;
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && ButtonHeld[button];

    public static bool GetMouseButtonDown(int button)
    {
        foreach (var e in FramePointer)
            if (e.Button == button && e.Kind == PointerEventKind.Down) return true;
        return false;
    }

    public static bool GetMouseButtonUp(int button)
    {
        foreach (var e in FramePointer)
            if (e.Button == button && e.Kind == PointerEventKind.Up) return true;
        return false;
    }

    public static bool GetPadButtonDown(PadButton button) => FramePad.Contains(button);
    public static bool GetPadButton(PadButton button) => PadHeld.Contains(button);

    internal static void Reset()
    {
        lock (Gate)
        {
            PendingPointer.Clear(); PendingKeys.Clear(); PendingText.Clear(); PendingPad.Clear();
            _pendingScroll = 0;
        }
        ScrollDelta = 0;
        FramePointer.Clear(); FrameKeys.Clear(); FrameText.Clear(); FramePad.Clear();
        Held.Clear(); PadHeld.Clear();
        Array.Clear(ButtonHeld);
        MousePosition = Vector2.Zero;
    }
}
