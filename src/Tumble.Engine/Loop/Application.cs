using System.Globalization;

namespace Tumble.Engine;

/// <summary>Process-level facts and requests: quitting, focus, the version text and the system language.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }
    public static bool IsPlaying { get; set; } = true;
    public static bool HasFocus { get; private set; } = true;
    public static string Version { get; set; } = "1.0.0";
    public static string PlatformName { get; set; } = "Linux";

    /// <summary>The system's culture; tests and the GM tools replace it.</summary>
    public static Func<CultureInfo> SystemCulture { get; set; } = () => CultureInfo.CurrentUICulture;

    /// <summary>Network reachability as the device reports it; the desktop assumes it is reachable.</summary>
    public static Func<bool> InternetReachable { get; set; } = () => true;

    /// <summary>
    /// Opens a web page in the system browser; the window backend supplies the opener. Without a window (headless
    /// runs, tests) the address is only logged.
    /// </summary>
    public static Action<string> OpenUrl { get; set; } = url => Log.Info("open url (no browser without a window): " + url);

    public static event Action? Quitting;
    public static event Action<bool>? FocusChanged;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
        Quitting?.Invoke();
    }

    public static void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    internal static void Reset()
    {
        QuitRequested = false;
        HasFocus = true;
    }
}
