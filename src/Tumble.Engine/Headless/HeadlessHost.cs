using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// The engine without a window: a fresh world, a fake clock stepped by the caller, input injected by the caller,
/// no GPU and no audio device. Tests and the level-solving bot drive the real game through it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrame = 1.0 / 40;

    public World World { get; }

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960)
    {
        World = World.CreateNew();
        Screen.SetSize(screenWidth, screenHeight);
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> (a 40-per-second frame by default).</summary>
    public void Step(double seconds = DefaultFrame) => World.RunFrame(seconds);

    public void StepFrames(int frames, double seconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(seconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double frame = DefaultFrame)
    {
        int n = (int)Math.Round(seconds / frame);
        StepFrames(n, frame);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 4000, double frame = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.RunFrame(frame);
        }
        return condition();
    }

    /// <summary>
    /// Frames whose length is the real time that passed, until the condition holds or <paramref name="maxSeconds"/>
    /// of real time are gone: for the parts of the game that wait on background work (files, the network), which
    /// completes in real time — a fake clock would run its time-outs ahead of it.
    /// </summary>
    public bool RunUntilRealTime(Func<bool> condition, double maxSeconds = 10, int sleepMs = 2)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (watch.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Thread.Sleep(sleepMs);
            double now = watch.Elapsed.TotalSeconds;
            World.RunFrame(Math.Min(now - last, 0.1));
            last = now;
        }
        return condition();
    }

    public void PointerDown(Vector2 p, int button = 0) => Input.EnqueuePointer(PointerEventKind.Down, p, button);
    public void PointerUp(Vector2 p, int button = 0) => Input.EnqueuePointer(PointerEventKind.Up, p, button);
    public void PointerMove(Vector2 p) => Input.EnqueuePointer(PointerEventKind.Move, p, -1);

    /// <summary>A press and release that both arrive before the next frame.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p);
        PointerUp(p);
    }

    public void KeyDown(Key k) => Input.EnqueueKey(KeyEventKind.Down, k);
    public void KeyUp(Key k) => Input.EnqueueKey(KeyEventKind.Up, k);

    public void Scroll(float notches) => Input.EnqueueScroll(notches);

    public void PressPad(PadButton b) => Input.EnqueuePad(b);

    public void PressKey(Key k)
    {
        KeyDown(k);
        KeyUp(k);
    }
}
