/*
 * Hands a first argument of "soak" or "census" to its own runner, whose result becomes the exit
 * code; other arguments go to BenchmarkDotNet, followed by the launch summary.
 */
using BenchmarkDotNet.Running;
using Tumble.Benchmarks.Reporting;

namespace Tumble.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak") return Gameplay.EndlessSoak.Run(args);
        if (args.Length > 0 && args[0] == "census") return Gameplay.AllocationCensus.Run(args);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        LaunchSummary.Write(summaries, Console.Out);
        return 0;
    }
}
