using System.Diagnostics;
using System.Globalization;
using Tumble.Solver.Replay;
using Tumble.Solver.Search;
using Tumble.Solver.Solutions;

namespace Tumble.Solver;

/// <summary>
/// solve [--jobs N] [--out FOLDER] LEVEL...|all — finds each level's winning tap schedule and stores it beside the
/// level (or in FOLDER) with the search options it took, several levels at once in their own processes (one per
/// core unless told), the longest searches first; a LEVEL given as a file ("edit/Level05.json")
/// is solved alone, played from that file in place of the packaged level of its name, its schedule stored beside it;
/// check [FOLDER] — replays every stored schedule (or those of a timing run's FOLDER); windows [--write] LEVEL...|all —
/// measures the stored schedules' windows again and tells where they differ from the stored ones (--write stores them); same LEVEL...|all — runs in a reused world against fresh ones; scan LEVEL TAP — the outcome of each delay of one stored tap; trace LEVEL STEP... — prints a run step by step.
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
        // A search goes back through the menus of one world between its runs; every other command replays afresh.
        using var runner = new LevelRunner { ReuseWorld = args[0] is "solve" or "windows" };
        return args[0] switch
        {
            "solve" when args.Length >= 2 => SolveAll(runner, folder, args[1..]),
            "check" when args.Length <= 2 => Check(runner, args.Length == 2 ? Path.GetFullPath(args[1]) : folder),
            "same" when args.Length >= 2 => Same(folder, args[1..]),
            "windows" when args.Length >= 2 => MeasureWindows(runner, folder, args[1..]),
            "scan" when args.Length == 3 => Scan(runner, folder, args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
            "trace" when args.Length >= 2 => Trace(runner, LevelName(args[1]), args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: solve [--jobs N] [--out FOLDER] [--step N] [--beam N] [--max-delay N] [--max-taps N] [--finalists N] [--max-shift N] [--min-steps N] LEVEL...|all|FILE.json | check [FOLDER] | windows [--write] LEVEL...|all | same LEVEL...|all | scan LEVEL TAP | trace LEVEL|FILE.json [STEP...]");
        return 2;
    }

    /// <summary>The level a command-line argument names; a level file is taken in place of the packaged level of its name.</summary>
    private static string LevelName(string arg) =>
        LevelArgument.IsFile(arg) ? LevelArgument.UseFile(arg, Console.Error.WriteLine)?.Level ?? arg : arg;

    private static IEnumerable<string> Pick(LevelRunner runner, string[] which) =>
        which is ["all"] ? runner.LevelNames : which;

    /// <summary>
    /// One level is solved here; more are handed to child processes, as many at a time as asked (the game's state is
    /// process-wide, so one process plays one level at a time), the levels whose last search took longest first, so
    /// that the whole takes little more than the longest. Each child's table row is printed as it finishes.
    /// </summary>
    private static int SolveAll(LevelRunner runner, string folder, string[] args)
    {
        // --jobs N levels at a time; --out FOLDER stores the schedules there instead of beside the levels (a timing
        // run leaves the shipped ones alone); --step N tries every Nth delay (faster on long levels), --beam N keeps N
        // places per tap count, --max-delay N waits up to N steps before a tap (levels whose pieces open late),
        // --max-taps N gives up after N taps (a music level takes a tap every few seconds of its track), --min-steps N
        // keeps no win that comes before step N (a level whose fewest taps win too quickly to play), each in
        // place of the level's own profile, moving hazards or not. Without any of those each level is searched with
        // the options its stored schedule was found with.
        int jobs = Environment.ProcessorCount;
        string? outFolder = null;
        SearchOverrides? given = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out")
            {
                if (i + 1 >= args.Length) return Usage();
                outFolder = Path.GetFullPath(args[++i]);
                continue;
            }
            bool valued = args[i] == "--jobs" || SearchOverrides.IsFlag(args[i]);
            if (!valued) { names.Add(args[i]); continue; }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return Usage();
            if (args[i] == "--jobs") jobs = Math.Max(1, v);
            else given = (given ?? SearchOverrides.None).WithFlag(args[i], v);
            i++;
        }
        args = names.ToArray();
        if (args.Length == 0) return Usage();
        if (outFolder is not null) Directory.CreateDirectory(outFolder);
        if (args.Any(LevelArgument.IsFile))
        {
            if (args.Length != 1)
            {
                Console.Error.WriteLine("a level file is solved on its own");
                return Usage();
            }
            if (LevelArgument.UseFile(args[0], Console.Error.WriteLine) is not var (level, fileFolder)) return 2;
            return Solve(runner, fileFolder, outFolder ?? fileFolder, [level], given);
        }
        var levels = Pick(runner, args).ToArray();
        if (levels.Length == 1 || jobs == 1) return Solve(runner, folder, outFolder ?? folder, levels, given);
        var order = SearchHistory.SlowestFirst(folder, levels);
        var passOn = (given?.ToArgs() ?? []).ToList();
        if (outFolder is not null) passOn.AddRange(["--out", outFolder]);
        var total = Stopwatch.StartNew();
        Console.WriteLine($"solving {levels.Length} levels, {Math.Min(jobs, levels.Length)} at a time");
        Console.WriteLine(Header);
        int failed = 0, done = 0, next = 0;
        var gate = new object();
        var workers = Enumerable.Range(0, Math.Min(jobs, levels.Length)).Select(_ => new Thread(() =>
        {
            while (true)
            {
                int mine = Interlocked.Increment(ref next) - 1;
                if (mine >= order.Length) return;
                var name = order[mine];
                var (code, rows) = RunChild(name, passOn);
                lock (gate)
                {
                    done++;
                    foreach (var row in rows) Console.WriteLine(row);
                    if (code != 0) failed++;
                    Console.Error.WriteLine($"  [{done}/{levels.Length}] {name} {(code == 0 ? "solved" : "FAILED")} at {total.Elapsed.TotalSeconds:F0} s");
                }
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        Console.WriteLine($"total {total.Elapsed.TotalSeconds:F1} s");
        return failed == 0 ? 0 : 1;
    }

    private const string Header = "level    taps  narrowest  windows            runs   seconds  play s  options / route";

    /// <summary>Solves one level in a child process of this program; gives its exit code and its table rows.</summary>
    private static (int Code, List<string> Rows) RunChild(string level, IReadOnlyList<string> options)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Tumble.Solver.dll" the program is the assembly; run as its own executable it is the host.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("solve");
        foreach (var o in options) start.ArgumentList.Add(o);
        start.ArgumentList.Add(level);
        start.WorkingDirectory = Directory.GetCurrentDirectory();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + host);
        var rows = new List<string>();
        child.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine(level + ": " + e.Data.Trim()); };
        child.BeginErrorReadLine();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
            if (!line.StartsWith("level ", StringComparison.Ordinal) && !line.StartsWith("total ", StringComparison.Ordinal)) rows.Add(line);
        child.WaitForExit();
        return (child.ExitCode, rows);
    }

    /// <summary>
    /// Searches each level with <paramref name="given"/> options, or without them with the options its stored schedule
    /// in <paramref name="folder"/> was found with, and stores what it finds in <paramref name="outFolder"/> with those
    /// options and the search's time.
    /// </summary>
    private static int Solve(LevelRunner runner, string folder, string outFolder, string[] which, SearchOverrides? given)
    {
        int failed = 0;
        var total = Stopwatch.StartNew();
        Console.WriteLine(Header);
        foreach (var name in Pick(runner, which))
        {
            int index = runner.IndexOf(name);
            if (index < 0)
            {
                Console.Error.WriteLine(name + ": not in the game's level list");
                failed++;
                continue;
            }
            var overrides = SearchHistory.OptionsFor(folder, runner.LevelNames[index], given);
            if (given is null && !overrides.IsEmpty) Console.Error.WriteLine($"  searched as last time: {overrides}");
            var sw = Stopwatch.StartNew();
            var found = new ScheduleSearch(runner, index, overrides.ApplyTo(new SearchOptions()), Console.Error.WriteLine).Solve();
            if (found is null)
            {
                Console.WriteLine($"{name,-8} no winning schedule found ({sw.Elapsed.TotalSeconds:F1} s, {overrides})");
                failed++;
                continue;
            }
            var solution = new LevelSolution(runner.LevelNames[index], found.TapSteps, found.Delays, found.Windows, found.Route)
            {
                Search = overrides,
                SearchSeconds = sw.Elapsed.TotalSeconds,
            };
            solution.Save(LevelFolder.SolutionPath(outFolder, solution.Level));
            Console.WriteLine($"{solution.Level,-8} {solution.MinTaps,4}  {solution.NarrowestWindow,9}  {"[" + string.Join(",", found.Windows) + "]",-17} {found.Runs,5}  {sw.Elapsed.TotalSeconds,7:F1}  {found.EndStep * LevelRunner.StepSeconds,6:F1}  {overrides} / {string.Join(" > ", found.Route)}");
        }
        Console.WriteLine($"total {total.Elapsed.TotalSeconds:F1} s");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Each stored schedule's windows measured again; a level whose windows moved is named with both, and with
    /// --write its file is brought up to date. Fails when a schedule no longer keeps the narrowest window allowed.
    /// </summary>
    private static int MeasureWindows(LevelRunner runner, string folder, string[] args)
    {
        bool write = args.Contains("--write");
        var names = args.Where(a => a != "--write").ToArray();
        if (names.Length == 0) return Usage();
        int failed = 0;
        foreach (var name in Pick(runner, names))
        {
            int index = runner.IndexOf(name);
            var path = LevelFolder.SolutionPath(folder, name);
            var solution = index >= 0 && File.Exists(path) ? LevelSolution.Load(path) : null;
            if (solution is null)
            {
                Console.WriteLine($"{name,-8} no readable schedule at {path}");
                failed++;
                continue;
            }
            var options = SearchHistory.OptionsFor(folder, name, null).ApplyTo(new SearchOptions());
            var measured = StoredWindows.Measure(runner, index, solution, options);
            bool same = measured.SequenceEqual(solution.Windows);
            bool narrow = measured.Min() < options.MinWindow;
            if (narrow) failed++;
            Console.WriteLine($"{name,-8} {(same ? "same" : "MOVED")} narrowest {solution.NarrowestWindow} -> {measured.Min()}{(narrow ? " TOO NARROW" : "")}  stored [{string.Join(",", solution.Windows)}] now [{string.Join(",", measured)}]");
            if (write && !same) (solution with { Windows = measured }).Save(path);
        }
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
            var r = runner.Replay(name, solution.Taps, LevelRunner.WinStepLimit);
            Console.WriteLine($"{name,-8} {(r.Won ? "won" : "LOST")} {r}");
            if (!r.Won) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Each level played again in a reused world and in fresh ones: the search's shortcut holds only while they end alike.</summary>
    private static int Same(string folder, string[] which)
    {
        using var reused = new LevelRunner { ReuseWorld = true };
        int differ = 0;
        foreach (var name in Pick(reused, which))
        {
            int index = reused.IndexOf(name);
            if (index < 0 || SearchHistory.Stored(folder, name) is not { } solution) return Usage();
            var differences = ReuseCheck.Differences(reused, index, solution.Delays, schedules: 16);
            foreach (var d in differences) Console.WriteLine(name + " " + d);
            differ += differences.Count;
            Console.WriteLine($"{name,-8} {differences.Count} of 16 differ");
        }
        return differ == 0 ? 0 : 1;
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
