using Tumble.Engine;

namespace Tumble.Tests;

/// <summary>Start-up reads version files, bundles and tables in the background: real time must pass for it.</summary>
internal static class RealTimeFrames
{
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double maxSeconds = 10) =>
        host.RunUntilRealTime(condition, maxSeconds);

    /// <summary>Frames until the application root has handed over to the state machine or stopped start-up.</summary>
    public static bool RunStartup(HeadlessHost host, double maxSeconds = 10) => host.RunUntilRealTime(GameApp.StartupEnded, maxSeconds);
}
