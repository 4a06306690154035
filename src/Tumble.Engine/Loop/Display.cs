namespace Tumble.Engine;

/// <summary>
/// The desktop window around the game picture: its size in pixels and whether it fills the monitor. The game
/// asks for changes; the backend applies them between frames and reports what the window really is. Without a
/// window (the headless host) requests stay pending and nothing is reported. The state belongs to the running
/// world, so a new world starts without requests.
/// </summary>
public static class Display
{
    private static DisplayState S => World.Current.PerRun<DisplayState>();

    public static bool Fullscreen => S.Fullscreen;
    public static int WindowWidth => S.WindowWidth;
    public static int WindowHeight => S.WindowHeight;

    /// <summary>Raised on the main thread after the backend reported a new size or mode.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>
    /// The shortest time, in seconds, between two pictures handed to the screen; frames in between run and draw
    /// into the game picture but are not shown. 0 (the default) shows every frame. For stretches of many short
    /// frames whose pictures barely differ (the start-up's phases), where showing each costs as much as the frame.
    /// </summary>
    public static double PresentInterval
    {
        get => S.PresentInterval;
        set => S.PresentInterval = double.IsFinite(value) && value > 0 ? value : 0;
    }

    public static void RequestFullscreen(bool on) => S.RequestFullscreen(on);
    public static void ToggleFullscreen() => S.ToggleFullscreen();
    public static void RequestWindowSize(int width, int height) => S.RequestWindowSize(width, height);

    /// <summary>For the backend: the requests made since the last call.</summary>
    public static (bool? Fullscreen, (int Width, int Height)? Size) TakeRequests() => S.TakeRequests();

    /// <summary>For the backend (and tests): what the window is now.</summary>
    public static void Report(int width, int height, bool fullscreen) => S.Report(width, height, fullscreen);
}

/// <summary>One world's window requests and the window as last reported (<see cref="Display"/> reads the running world's).</summary>
public sealed class DisplayState
{
    private readonly object _gate = new();
    private bool? _fullscreenRequest;
    private (int Width, int Height)? _sizeRequest;

    public bool Fullscreen { get; private set; }
    public double PresentInterval { get; set; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    public event Action? Changed;

    public void RequestFullscreen(bool on)
    {
        lock (_gate) _fullscreenRequest = on;
    }

    public void ToggleFullscreen()
    {
        lock (_gate) _fullscreenRequest = !(_fullscreenRequest ?? Fullscreen);
    }

    public void RequestWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        lock (_gate) _sizeRequest = (width, height);
    }

    public (bool? Fullscreen, (int Width, int Height)? Size) TakeRequests()
    {
        lock (_gate)
        {
            var r = (_fullscreenRequest, _sizeRequest);
            _fullscreenRequest = null;
            _sizeRequest = null;
            return r;
        }
    }

    public void Report(int width, int height, bool fullscreen)
    {
        if (width == WindowWidth && height == WindowHeight && fullscreen == Fullscreen) return;
        WindowWidth = width;
        WindowHeight = height;
        Fullscreen = fullscreen;
        Changed?.Invoke();
    }
}
