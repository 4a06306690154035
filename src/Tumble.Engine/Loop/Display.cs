namespace Tumble.Engine;

/// <summary>
/// The desktop window around the game picture: its size in pixels and whether it fills the monitor. The game
/// asks for changes; the backend applies them between frames and reports what the window really is. Without a
/// window (the headless host) requests stay pending and nothing is reported.
/// </summary>
public static class Display
{
    private static readonly object Gate = new();
    private static bool? _fullscreenRequest;
    private static (int Width, int Height)? _sizeRequest;

    public static bool Fullscreen { get; private set; }
    public static int WindowWidth { get; private set; }
    public static int WindowHeight { get; private set; }

    /// <summary>Raised on the main thread after the backend reported a new size or mode.</summary>
    public static event Action? Changed;

    public static void RequestFullscreen(bool on)
    {
        lock (Gate) _fullscreenRequest = on;
    }

    public static void ToggleFullscreen()
    {
        lock (Gate) _fullscreenRequest = !(_fullscreenRequest ?? Fullscreen);
    }

    public static void RequestWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        lock (Gate) _sizeRequest = (width, height);
    }

    /// <summary>For the backend: the requests made since the last call.</summary>
    public static (bool? Fullscreen, (int Width, int Height)? Size) TakeRequests()
    {
        lock (Gate)
        {
            var r = (_fullscreenRequest, _sizeRequest);
            _fullscreenRequest = null;
            _sizeRequest = null;
            return r;
        }
    }

    /// <summary>For the backend (and tests): what the window is now.</summary>
    public static void Report(int width, int height, bool fullscreen)
    {
        if (width == WindowWidth && height == WindowHeight && fullscreen == Fullscreen) return;
        WindowWidth = width;
        WindowHeight = height;
        Fullscreen = fullscreen;
        Changed?.Invoke();
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            _fullscreenRequest = null;
            _sizeRequest = null;
        }
        WindowWidth = WindowHeight = 0;
        Fullscreen = false;
    }
}
