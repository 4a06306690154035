using BenchmarkDotNet.Running;
using Tumble.Benchmarks.Reporting;

namespace Tumble.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        LaunchSummary.Write(summaries, Console.Out);
    }
}
