using System.Globalization;

namespace Tumble.Engine;

/// <summary>
/// Process-level facts and requests: quitting, focus, the version text and the system language. What belongs to
/// one run (quitting, focus, the device hooks tests replace) lives in the running world's
/// <see cref="World.App"/>, so a new world starts from the defaults.
/// </summary>
public static class Application
{
    private static ApplicationState State => World.Current.App;

    public static bool QuitRequested => State.QuitRequested;
    public static bool IsPlaying { get; set; } = true;
    public static bool HasFocus => State.HasFocus;
    public static string Version { get; set; } = "1.0.0";
    public static string PlatformName { get; set; } = "Linux";

    /// <summary>The system's culture; tests and the GM tools replace it.</summary>
    public static Func<CultureInfo> SystemCulture { get => State.SystemCulture; set => State.SystemCulture = value; }

    /// <summary>Network reachability as the device reports it; the desktop assumes it is reachable.</summary>
    public static Func<bool> InternetReachable { get => State.InternetReachable; set => State.InternetReachable = value; }

    /// <summary>
    /// Opens a web page in the system browser; the window backend supplies the opener. Without a window (headless
    /// runs, tests) the address is only logged.
    /// </summary>
    public static Action<string> OpenUrl { get => State.OpenUrl; set => State.OpenUrl = value; }

    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    public static event Action<bool>? FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }

    public static void Quit() => State.Quit();

    public static void SetFocus(bool focus) => State.SetFocus(focus);
}

/// <summary>One world's run of the application: whether quitting was asked, focus, and the device's answers.</summary>
public sealed class ApplicationState
{
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public Func<CultureInfo> SystemCulture { get; set; } = () => CultureInfo.CurrentUICulture;
    public Func<bool> InternetReachable { get; set; } = () => true;
    public Action<string> OpenUrl { get; set; } = url => Log.Info("open url (no browser without a window): " + url);

    public event Action? Quitting;
    public event Action<bool>? FocusChanged;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
        Quitting?.Invoke();
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }
}
