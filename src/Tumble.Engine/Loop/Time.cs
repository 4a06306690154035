namespace Tumble.Engine;

/// <summary>
/// The game clock. Scaled time follows <see cref="TimeScale"/> (0 pauses it: death slow motion sets 0.3, pausing
/// prompts 0); unscaled and real time do not. Inside a fixed step <see cref="DeltaTime"/> reads the fixed step,
/// as scripts that run there expect.
/// </summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>A frame longer than this (a hitch, a debugger stop) is clamped so the fixed steps do not spiral.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static int TargetFrameRate { get; set; } = 40;
    /// <summary>Screen never sleeps: the value the backend reads; -1 means never.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public static float FrameDeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart { get; internal set; }
    public static float TimeF => (float)TimeSinceStart;
    public static double FixedTime { get; internal set; }
    public static double UnscaledTime { get; internal set; }
    /// <summary>Real seconds since the engine started (the fake clock in tests).</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static long FrameCount { get; internal set; }
    public static long FixedStepCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _timeScale = 1;
        TargetFrameRate = 40;
        FrameDeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = FixedTime = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = FixedStepCount = 0;
        InFixedStep = false;
    }
}
