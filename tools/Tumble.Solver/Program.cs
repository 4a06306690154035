using System.Diagnostics;
using System.Globalization;
using Tumble.Solver.Replay;
using Tumble.Solver.Search;
using Tumble.Solver.Solutions;

namespace Tumble.Solver;

/// <summary>
/// solve LEVEL...|all — finds each level's winning tap schedule and stores it beside the level;
/// check — replays every stored schedule; scan LEVEL TAP — the outcome of each delay of one stored tap; trace LEVEL STEP... — prints a run step by step.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var folder = LevelFolder.Find();
        if (folder is null)
        {
            Console.Error.WriteLine("content/levels not found above " + Directory.GetCurrentDirectory());
            return 2;
        }
        using var runner = new LevelRunner();
        return args[0] switch
        {
            "solve" when args.Length >= 2 => Solve(runner, folder, args[1..]),
            "check" => Check(runner, folder),
            "scan" when args.Length == 3 => Scan(runner, folder, args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
            "trace" when args.Length >= 2 => Trace(runner, args[1], args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: solve [--step N] [--beam N] [--max-delay N] LEVEL...|all | check | scan LEVEL TAP | trace LEVEL [STEP...]");
        return 2;
    }

    private static IEnumerable<string> Pick(LevelRunner runner, string[] which) =>
        which is ["all"] ? runner.LevelNames : which;

    private static int Solve(LevelRunner runner, string folder, string[] which)
    {
        // --step N tries every Nth delay (faster on long levels), --beam N keeps N places per tap count,
        // --max-delay N waits up to N steps before a tap (levels whose pieces open late).
        var options = new SearchOptions();
        var names = new List<string>();
        for (int i = 0; i < which.Length; i++)
        {
            if (which[i] == "--step" && i + 1 < which.Length) options = options with { DelayStep = Math.Max(1, int.Parse(which[++i], CultureInfo.InvariantCulture)) };
            else if (which[i] == "--beam" && i + 1 < which.Length) options = options with { Beam = Math.Max(1, int.Parse(which[++i], CultureInfo.InvariantCulture)) };
            else if (which[i] == "--max-delay" && i + 1 < which.Length) options = options with { MaxDelay = Math.Max(0, int.Parse(which[++i], CultureInfo.InvariantCulture)) };
            else names.Add(which[i]);
        }
        which = names.ToArray();
        int failed = 0;
        var total = Stopwatch.StartNew();
        Console.WriteLine("level    taps  narrowest  windows            runs   seconds");
        foreach (var name in Pick(runner, which))
        {
            int index = runner.IndexOf(name);
            if (index < 0)
            {
                Console.Error.WriteLine(name + ": not in the game's level list");
                failed++;
                continue;
            }
            var sw = Stopwatch.StartNew();
            var found = new ScheduleSearch(runner, index, options, Console.Error.WriteLine).Solve();
            if (found is null)
            {
                Console.WriteLine($"{name,-8} no winning schedule found ({sw.Elapsed.TotalSeconds:F1} s)");
                failed++;
                continue;
            }
            var solution = new LevelSolution(runner.LevelNames[index], found.TapSteps, found.Delays, found.Windows, found.Route);
            solution.Save(LevelFolder.SolutionPath(folder, solution.Level));
            Console.WriteLine($"{solution.Level,-8} {solution.MinTaps,4}  {solution.NarrowestWindow,9}  {"[" + string.Join(",", found.Windows) + "]",-17} {found.Runs,5}  {sw.Elapsed.TotalSeconds,7:F1}  {string.Join(" > ", found.Route)}");
        }
        Console.WriteLine($"total {total.Elapsed.TotalSeconds:F1} s");
        return failed == 0 ? 0 : 1;
    }

    private static int Check(LevelRunner runner, string folder)
    {
        int failed = 0;
        foreach (var name in runner.LevelNames)
        {
            var path = LevelFolder.SolutionPath(folder, name);
            var solution = File.Exists(path) ? LevelSolution.Load(path) : null;
            if (solution is null)
            {
                Console.WriteLine($"{name,-8} no readable schedule at {path}");
                failed++;
                continue;
            }
            var r = runner.Replay(name, solution.Taps);
            Console.WriteLine($"{name,-8} {(r.Won ? "won" : "LOST")} {r}");
            if (!r.Won) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static int Scan(LevelRunner runner, string folder, string name, int tap)
    {
        var solution = LevelSolution.Load(LevelFolder.SolutionPath(folder, name));
        int index = runner.IndexOf(name);
        if (solution is null || index < 0 || tap < 0 || tap >= solution.Delays.Count) return Usage();
        var delays = solution.Delays.ToArray();
        int stored = delays[tap];
        for (int d = Math.Max(0, stored - 40); d <= stored + 40; d++)
        {
            delays[tap] = d;
            var r = runner.Run(index, TapPlan.AfterReady(delays), LevelRunner.ReplayStepLimit);
            Console.WriteLine($"{d,4}{(d == stored ? "*" : " ")} {r}");
        }
        return 0;
    }

    private static int Trace(LevelRunner runner, string name, int[] taps)
    {
        int index = runner.IndexOf(name);
        if (index < 0) return Usage();
        runner.Observer = (step, p) => Console.WriteLine($"{step,4}: {p}");
        var r = runner.Run(index, TapPlan.AtSteps(taps), LevelRunner.ReplayStepLimit);
        Console.WriteLine(r);
        foreach (var e in r.Errors) Console.WriteLine("error: " + e);
        return r.Won ? 0 : 1;
    }
}
