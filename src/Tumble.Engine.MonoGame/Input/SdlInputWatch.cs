using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Captures mouse, keyboard, text and focus events the moment SDL receives them (an event watch, not per-frame
/// polling), so a press and release inside one frame both reach the game, each with the time it happened.
/// Pointer positions are mapped through the letterbox into game-screen pixels.
/// </summary>
internal static unsafe class SdlInputWatch
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static Letterbox _letterbox = new(540, 960, 540, 960);
    private static double _clockOffset;
    private static int _pendingFocus = -1;
    private static int _closeRequested;
    private static bool _installed;

    /// <summary>Raised (on the thread that pumps SDL events) for every pointer or key event queued.</summary>
    public static event Action<PointerEvent>? PointerQueued;
    public static event Action<KeyEvent>? KeyQueued;

    public static void Install()
    {
        if (_installed) return;
        NativeLibraries.Install();
        Sdl.AddEventWatch(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        Sdl.DelEventWatch(&OnEvent, IntPtr.Zero);
        _installed = false;
    }

    /// <summary>The seconds of the host's real clock: the frame driver's deltas are measured on it.</summary>
    public static double ClockSeconds => Clock.Elapsed.TotalSeconds;

    /// <summary>Now, on the engine's real-time clock: the clock the input events are stamped on.</summary>
    public static double EngineNow => ClockSeconds + Volatile.Read(ref _clockOffset);

    /// <summary>Called before each frame: the window's current letterbox and the engine's real time at this moment.</summary>
    public static void BeginFrame(Letterbox letterbox, double engineRealtime, double clockSeconds)
    {
        Volatile.Write(ref _letterbox, letterbox);
        Volatile.Write(ref _clockOffset, engineRealtime - clockSeconds);
    }

    /// <summary>The focus change seen since the last call (-1 none, 0 lost, 1 gained).</summary>
    public static int TakeFocusChange() => Interlocked.Exchange(ref _pendingFocus, -1);

    /// <summary>True once after the player asked the window to close from the keyboard (Alt+F4).</summary>
    public static bool TakeCloseRequest() => Interlocked.Exchange(ref _closeRequested, 0) == 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // An exception must never unwind into SDL's C frames.
        try { Handle((byte*)sdlEvent); }
        catch (Exception ex) { Log.Exception(ex, "input event"); }
        return 1;
    }

    private static void Handle(byte* e)
    {
        uint type = *(uint*)e;
        switch (type)
        {
            case Sdl.MouseButtonDown:
            case Sdl.MouseButtonUp:
            {
                int button = e[Sdl.MouseButtonOffset] switch
                {
                    Sdl.ButtonLeft => 0, Sdl.ButtonRight => 1, Sdl.ButtonMiddle => 2, _ => -1,
                };
                if (button < 0) return;
                QueuePointer(type == Sdl.MouseButtonDown ? PointerEventKind.Down : PointerEventKind.Up, e, button);
                break;
            }
            case Sdl.MouseWheel:
            {
                int notches = *(int*)(e + Sdl.WheelYOffset);
                if (*(uint*)(e + Sdl.WheelDirectionOffset) == 1) notches = -notches;
                if (notches != 0) Tumble.Engine.Input.EnqueueScroll(notches);
                break;
            }
            case Sdl.MouseMotion:
                QueuePointer(PointerEventKind.Move, e, -1);
                break;
            case Sdl.KeyDown:
            case Sdl.KeyUp:
            {
                if (e[Sdl.KeyRepeatOffset] != 0) return;
                var key = SdlKeyMap.ToKey(*(int*)(e + Sdl.KeySymOffset));
                if (key == Key.None) return;
                bool down = type == Sdl.KeyDown;
                if (down && key == Key.F4 && (*(ushort*)(e + Sdl.KeyModOffset) & Sdl.ModAlt) != 0)
                    Interlocked.Exchange(ref _closeRequested, 1);
                var ev = new KeyEvent(down ? KeyEventKind.Down : KeyEventKind.Up, key, EventTime(e));
                Tumble.Engine.Input.EnqueueKey(ev.Kind, ev.Key, ev.Time);
                KeyQueued?.Invoke(ev);
                break;
            }
            case Sdl.TextInput:
            {
                var text = e + Sdl.TextOffset;
                int len = 0;
                while (len < Sdl.TextLength && text[len] != 0) len++;
                foreach (char c in Encoding.UTF8.GetString(text, len)) Tumble.Engine.Input.EnqueueText(c);
                break;
            }
            case Sdl.WindowEvent:
            {
                byte id = e[Sdl.WindowEventIdOffset];
                if (id == Sdl.WindowFocusGained) Interlocked.Exchange(ref _pendingFocus, 1);
                else if (id == Sdl.WindowFocusLost) Interlocked.Exchange(ref _pendingFocus, 0);
                break;
            }
        }
    }

    private static void QueuePointer(PointerEventKind kind, byte* e, int button)
    {
        var p = Volatile.Read(ref _letterbox).WindowToGame(*(int*)(e + Sdl.MouseXOffset), *(int*)(e + Sdl.MouseYOffset));
        var ev = new PointerEvent(kind, p, button, EventTime(e));
        Tumble.Engine.Input.EnqueuePointer(ev.Kind, ev.Position, ev.Button, ev.Time);
        PointerQueued?.Invoke(ev);
    }

    /// <summary>The event's own time stamp on the engine's real-time clock: now, less the event's age in SDL ticks.</summary>
    private static double EventTime(byte* e)
    {
        uint stamp = *(uint*)(e + Sdl.TimestampOffset);
        uint age = unchecked(Sdl.GetTicks() - stamp);
        double ageSeconds = age < 10_000 ? age / 1000.0 : 0; // a stamp from another clock: trust arrival time
        return Math.Max(0, ClockSeconds + Volatile.Read(ref _clockOffset) - ageSeconds);
    }
}
