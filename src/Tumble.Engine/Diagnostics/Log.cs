namespace Tumble.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One line of the engine log, as listeners receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, double RealTime, long Frame);

/// <summary>
/// The engine log. Everything the game reports goes through here; listeners (the console writer of the desktop
/// build, the in-game log console, tests) subscribe to <see cref="MessageReceived"/>. Listener faults are swallowed
/// so that a broken listener can never take logging (or the caller) down with it.
/// </summary>
public static class Log
{
    // A line is handed to each listener without the invocation list a multicast event would build for every line.
    private static readonly Listeners<Action<LogEntry>> Subscribers = new();

    public static event Action<LogEntry>? MessageReceived
    {
        add => Subscribers.Add(value);
        remove => Subscribers.Remove(value);
    }

    /// <summary>Stack traces cost an allocation and a walk; they are captured only for errors unless asked.</summary>
    public static bool CaptureStackForAll { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Exception, context is null ? ex.GetType().Name + ": " + ex.Message : context + ": " + ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? "");

    public static void Write(LogLevel level, string message, string? stack)
    {
        var handlers = Subscribers.Snapshot;
        if (handlers.Length == 0) return;
        stack ??= level >= LogLevel.Error || CaptureStackForAll ? Environment.StackTrace : "";
        var entry = new LogEntry(level, message, stack, RealClock.Seconds, Time.FrameCount);
        foreach (var h in handlers)
        {
            try { h(entry); }
            catch (Exception) { /* a listener must not break the logger */ }
        }
    }
}

/// <summary>Process real time, for log stamps; independent of the frame clock (which may be fake in tests).</summary>
internal static class RealClock
{
    private static readonly System.Diagnostics.Stopwatch Watch = System.Diagnostics.Stopwatch.StartNew();
    public static double Seconds => Watch.Elapsed.TotalSeconds;
}
