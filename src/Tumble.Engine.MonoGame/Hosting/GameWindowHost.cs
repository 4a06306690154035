namespace Tumble.Engine.MonoGame;

/// <summary>
/// Runs the engine in a desktop window: <c>Run(boot)</c> opens the window, sets up drawing, input and audio,
/// calls <c>boot</c> once (it builds the first scene) and then drives frames until the game quits.
/// </summary>
public static class GameWindowHost
{
    private static HostGame? _game;

    /// <summary>Every pointer event queued for the game, as it arrives (for logging and diagnostics).</summary>
    public static event Action<PointerEvent>? PointerQueued
    {
        add => SdlInputWatch.PointerQueued += value;
        remove => SdlInputWatch.PointerQueued -= value;
    }

    /// <summary>Every key event queued for the game, as it arrives.</summary>
    public static event Action<KeyEvent>? KeyQueued
    {
        add => SdlInputWatch.KeyQueued += value;
        remove => SdlInputWatch.KeyQueued -= value;
    }

    /// <summary>
    /// Raised on the main thread each time a frame has been handed to the display (after the buffer swap), with
    /// times on the engine's real-time clock, the clock input events are stamped on: for measuring frame pacing
    /// and input latency in the real window.
    /// </summary>
    public static event Action<PresentedFrame>? FramePresented
    {
        add => HostGame.FramePresented += value;
        remove => HostGame.FramePresented -= value;
    }

    /// <summary>
    /// How long the window's teardown may take once the game has quit. Everything of the game is written before the
    /// window closes, so a teardown stuck in the windowing system's driver (seen with a software GL driver on a
    /// busy machine: shutting SDL down never returns) only keeps a closed game's process alive; past this limit the
    /// process ends without it.
    /// </summary>
    public static TimeSpan TeardownLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Opens the window and runs until the game quits; returns the process exit code.</summary>
    public static int Run(Action boot, HostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(boot);
        FontLibrary.CreateAhead();
        NativeLibraries.Install();
        // Renderers name their pictures by file; the window loads them through the same texture registry.
        Textures.Resolver = TextureSource.Load;
        var opener = UrlOpener.ForThisPlatform();
        Application.OpenUrl = url => opener.Open(url)?.Dispose();
        var audio = AudioStartup.CreateDevice();
        Audio.Device = audio;
        HostGame? game = null;
        int exitCode = 1;
        try
        {
            game = new HostGame(boot, options ?? new HostOptions());
            _game = game;
            game.Run();
            // Each stage of the way out is logged, so a game that was asked to quit and did not end says where it stopped.
            Log.Info("window closed");
            exitCode = 0;
            return 0;
        }
        finally
        {
            _game = null;
            // The event watch leaves while SDL still runs: the window's teardown shuts SDL down, and SDL is not to
            // be called after that.
            SdlInputWatch.Uninstall();
            using var released = new ManualResetEventSlim();
            StartTeardownGuard(released, exitCode);
            game?.Dispose();
            Log.Info("window released");
            Audio.Device = SilentAudioDevice.Instance;
            (audio as IDisposable)?.Dispose();
            Log.Info("audio device closed");
            released.Set();
        }
    }

    private static void StartTeardownGuard(ManualResetEventSlim released, int exitCode)
    {
        var limit = TeardownLimit;
        new Thread(() =>
        {
            try
            {
                if (released.Wait(limit)) return;
            }
            catch (ObjectDisposedException) { return; }
            Log.Warning("the window's teardown did not return within " + limit.TotalSeconds + " s (stuck in the windowing system); the process ends without it");
            Environment.Exit(exitCode);
        }) { IsBackground = true, Name = "window teardown guard" }.Start();
    }

    /// <summary>
    /// Writes the game picture of the last drawn frame to a PNG file (atomically). False, with the reason
    /// logged, when no window runs or the file cannot be written.
    /// </summary>
    public static bool SaveScreenshot(string path)
    {
        var game = _game;
        if (game is null)
        {
            Log.Error("screenshot " + path + ": no window is running");
            return false;
        }
        return game.SaveScreenshot(path);
    }
}
