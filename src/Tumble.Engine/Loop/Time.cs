namespace Tumble.Engine;

/// <summary>
/// The game clock of the running world (<see cref="World.Clock"/>). Scaled time follows <see cref="TimeScale"/>
/// (0 pauses it: death slow motion sets 0.3, pausing prompts 0); unscaled and real time do not. Inside a fixed
/// step <see cref="DeltaTime"/> reads the fixed step, as scripts that run there expect.
/// </summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>A frame longer than this (a hitch, a debugger stop) is clamped so the fixed steps do not spiral.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static WorldClock Clock => World.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
    /// <summary>Screen never sleeps: the value the backend reads; -1 means never.</summary>
    public static int SleepTimeout { get => Clock.SleepTimeout; set => Clock.SleepTimeout = value; }

    public static float DeltaTime => Clock.DeltaTime;
    public static float FrameDeltaTime => Clock.FrameDeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart => Clock.TimeSinceStart;
    public static float TimeF => (float)Clock.TimeSinceStart;
    public static double FixedTime => Clock.FixedTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    /// <summary>Real seconds since the world started (the fake clock in tests).</summary>
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;
    public static long FixedStepCount => Clock.FixedStepCount;
    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>
    /// In a fixed step, how many more steps this frame means to run after it: what was read once for the frame (a
    /// real clock, the music's position) stood that many steps ahead of this step.
    /// </summary>
    public static int FixedStepsLeftInFrame => Clock.FixedStepsLeftInFrame;
}

/// <summary>One world's clock; the frame driver advances it, <see cref="Time"/> reads the running world's.</summary>
public sealed class WorldClock
{
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public int TargetFrameRate { get; set; } = 40;
    public int SleepTimeout { get; set; } = -1;

    public float DeltaTime => InFixedStep ? Time.FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public int FixedStepsLeftInFrame { get; internal set; }
}
