using System.Diagnostics;
using Tumble.Engine;

namespace Tumble.Tests;

/// <summary>
/// Frames whose length is the real time that passed, for the parts of the game that wait on the network or the
/// disk: background work completes in real time, so the fake clock must not run ahead of it (a 5 s time-out would
/// otherwise fire after 200 quick frames). Each frame sleeps a little; the run is bounded in real seconds.
/// </summary>
internal static class RealTimeFrames
{
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double maxSeconds = 10, int sleepMs = 2)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        while (watch.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Thread.Sleep(sleepMs);
            var now = watch.Elapsed.TotalSeconds;
            host.Step(Math.Min(now - last, 0.1));
            last = now;
        }
        return condition();
    }

    /// <summary>Frames until the application root has handed over to the state machine or stopped start-up.</summary>
    public static bool RunStartup(HeadlessHost host, double maxSeconds = 10) =>
        RunUntil(host, () => GameApp.HasInstance && GameApp.Instance.Stage is StartupStage.HandedOver or StartupStage.Stopped, maxSeconds);
}
