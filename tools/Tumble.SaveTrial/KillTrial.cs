/*
 * Stress test of the game's saving: it starts the program itself as a playing child, kills it
 * around a write and checks what is left on disk. Run splits the kills over lanes, each a thread
 * with its own data folder, and turns the outcome into an exit code. A Lane repeats start, wait
 * for "ready", check the restart, wait for a step, kill and judge. ChildRun follows the child
 * through the lines it prints ("ready N", "save N", "saved N", "error ...", "fail ..."), and the
 * lanes share one locked Tally, which counts results and faults.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tumble.SaveTrial;

/// <summary>
/// Runs the playing child again and again in a few private data folders ("lanes", one child at a time each, so a
/// lane's files live on from kill to kill as a player's would) and kills it with SIGKILL at a random moment around
/// a write: after it announced its second, third or fourth step, within one and a half times the length of its earlier steps. After
/// each kill the files are judged; the next start of the lane must load what they held (or the backup's record
/// when the save was broken) and find no temporary file of an interrupted write left. A last clean start of each
/// lane ends the run; the temporaries still there are the leftovers.
/// </summary>
internal static class KillTrial
{
    /// <summary>
    /// Returns 0 only if the tally found no failure and no temporary file is left after the last
    /// starts. With keep set, the data folders stay on disk for inspection.
    /// </summary>
    public static int Run(int runs, int parallel, int seed, bool keep)
    {
        // There are never more lanes than kills, and at least one lane even for zero runs, which
        // also keeps the division below valid.
        parallel = Math.Clamp(parallel, 1, Math.Max(1, runs));
        var root = Directory.CreateTempSubdirectory("tumble-kill-trial-").FullName;
        var child = ChildCommand();
        Console.WriteLine($"kill trial: {runs} kills in {parallel} lanes, seed {seed}, folders under {root}");
        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        var leftoversByLane = new int[parallel];
        // Threads of their own: a lane blocks on its child's lines, which the pool's threads deliver.
        var lanes = Enumerable.Range(0, parallel).Select(i =>
        {
            // The first lanes take the remainder: 10 runs in 4 lanes give 3, 3, 2 and 2.
            int share = runs / parallel + (i < runs % parallel ? 1 : 0);
            // Each lane gets its own Random, since Random can't be shared between threads, and
            // writes only its own slot of leftoversByLane. The slots are summed after every thread
            // has been joined.
            var t = new Thread(() => leftoversByLane[i] = new Lane(Path.Join(root, "lane" + i), child, new Random(seed + i), tally).Run(share));
            t.Start();
            return t;
        }).ToArray();
        foreach (var t in lanes) t.Join();
        int leftovers = leftoversByLane.Sum();
        tally.Print(leftovers, watch.Elapsed);
        if (!keep) try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return tally.Failed || leftovers > 0 ? 1 : 0;
    }

    /// <summary>
    /// The child is this same assembly, run through "dotnet" with the argument "play".
    /// </summary>
    private static (string File, string[] Args) ChildCommand()
    {
        var self = typeof(KillTrial).Assembly.Location;
        return ("dotnet", [self, "play"]);
    }

    private sealed class Lane(string dataHome, (string File, string[] Args) child, Random random, Tally tally)
    {
        /// <summary>
        /// Start sets XDG_DATA_HOME to dataHome, and the files are judged in this folder below it.
        /// </summary>
        private readonly string _folder = Path.Join(dataHome, "Tumble");

        /// <summary>Returns the temporaries left after the lane's last clean start.</summary>
        public int Run(int kills)
        {
            Directory.CreateDirectory(dataHome);
            // Both carry over from one pass to the next: they describe the last kill, and the next
            // start is checked against them.
            int completed = -1, announced = -1;
            for (int i = 0; i < kills; i++)
            {
                // Disposal kills the child on every way out of the pass, including the early
                // continues, so two children never work in one lane's folder.
                using var run = Start();
                if (!run.WaitFor("ready", out var readyLine)) { tally.Fault("no ready line: " + run.Tail()); continue; }
                int ready = ParseStep(readyLine);
                CheckRestart(ready, completed, announced, i > 0, run.Pid);
                // Next excludes its upper bound, so the target lies 2, 3 or 4 steps on: after
                // "ready 7" it is 9, 10 or 11. Steps finished before the target supply the mean
                // length used for the delay.
                int target = ready + random.Next(2, 5);
                var timing = run.WaitForStep(target);
                if (timing is null) { tally.Fault("no step " + target + ": " + run.Tail()); continue; }
                // With a mean step of 8 ms the delay falls between 0 and 12 ms, so kills can land
                // during the write as well as after it.
                double delayMs = random.NextDouble() * 1.5 * timing.Value.MeanStepMs;
                // Spins on the Stopwatch because a thread sleep is too coarse for delays of a few
                // milliseconds.
                var until = Stopwatch.GetTimestamp() + (long)(delayMs * Stopwatch.Frequency / 1000);
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
                // The kill must come first: Steps then collects the last lines of a child that
                // prints no more, and Judge sees files that no longer change.
                run.Kill();
                (completed, announced) = run.Steps();
                tally.AddKill(TrialFiles.Judge(_folder, completed, announced), TrialFiles.Temporaries(_folder).Length, delayMs);
                foreach (var e in run.Errors) tally.Fault("error logged during play: " + e);
            }
            // One more start without a random kill, so that the traces of the lane's last kill are
            // checked like the others.
            using (var last = Start())
            {
                if (last.WaitFor("ready", out var readyLine)) CheckRestart(ParseStep(readyLine), completed, announced, kills > 0, last.Pid);
                else tally.Fault("no ready line at the last start: " + last.Tail());
                last.Kill();
            }
            return TrialFiles.Temporaries(_folder).Length;
        }

        /// <summary>The next start loads the step the save held, or at worst the one before; never less; no temporaries.</summary>
        private void CheckRestart(int loaded, int completed, int announced, bool afterKill, int runningPid)
        {
            // The lane's first start has no kill before it and so nothing to compare with.
            if (!afterKill) return;
            // With step 11 completed and 12 announced, loading 12 counts as New, 11 as Old and
            // anything else as Corrupt. When both are 11, loading 11 counts as Old, since no write
            // was under way.
            tally.AddRestart(loaded == announced && announced > completed ? Found.New : loaded == completed ? Found.Old : Found.Corrupt,
                TrialFiles.Temporaries(_folder, runningPid).Length);
        }

        private ChildRun Start()
        {
            // UseShellExecute must be off, or neither the redirected output nor the changed
            // environment would work.
            var psi = new ProcessStartInfo(child.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in child.Args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = dataHome;
            return new ChildRun(Process.Start(psi)!);
        }

        private static int ParseStep(string line) => int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    /// <summary>One child process and the lines it printed so far.</summary>
    private sealed class ChildRun : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the process's output events on other threads and emptied by the lane's thread.
        /// The collections below are touched only by the lane's thread, through Note, and need no
        /// lock.
        /// </summary>
        private readonly BlockingCollection<string> _lines = new();
        private readonly List<string> _seen = [];
        /// <summary>
        /// Stopwatch ticks by step number, like _completedAt; the difference between the two is the
        /// step's length.
        /// </summary>
        private readonly Dictionary<int, long> _announcedAt = [];
        private readonly Dictionary<int, long> _completedAt = [];
        public readonly List<string> Errors = [];

        public ChildRun(Process process)
        {
            _process = process;
            // Null data marks the end of the stream and isn't a line.
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
            // The prefix keeps error output from being taken for a protocol line; it shows up only
            // in Tail.
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Add("stderr " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>
        /// Reads lines until one equals the prefix or continues it after a space, so "save 1"
        /// doesn't match "save 12". Gives up on a "fail" line or after 60 seconds without any line;
        /// the limit starts anew with each line.
        /// </summary>
        public bool WaitFor(string prefix, out string line)
        {
            while (_lines.TryTake(out var l, TimeSpan.FromSeconds(60)))
            {
                Note(l);
                if (l.StartsWith(prefix + " ", StringComparison.Ordinal) || l == prefix)
                {
                    line = l;
                    return true;
                }
                if (l.StartsWith("fail ", StringComparison.Ordinal)) break;
            }
            line = "";
            return false;
        }

        /// <summary>Waits until step <paramref name="target"/> is announced; the mean length of the steps before it.</summary>
        public (double MeanStepMs, int Step)? WaitForStep(int target)
        {
            if (!WaitFor("save " + target, out _)) return null;
            // Only steps both announced and completed count, which leaves out a target still being
            // written. With none to measure, 5 ms is assumed.
            var lengths = _completedAt.Where(c => _announcedAt.ContainsKey(c.Key))
                .Select(c => (c.Value - _announcedAt[c.Key]) * 1000.0 / Stopwatch.Frequency).ToArray();
            return (lengths.Length > 0 ? lengths.Average() : 5, target);
        }

        /// <summary>After the kill: the last step reported done and the last one announced.</summary>
        public (int Completed, int Announced) Steps()
        {
            while (_lines.TryTake(out var l, TimeSpan.FromMilliseconds(_process.HasExited ? 50 : 500))) Note(l);
            // The step loaded at the start stands in when no step was completed, and -1 when the
            // child never got ready. After "ready 7", "save 8", "saved 8", "save 9" the result is
            // (8, 9).
            int ready = _seen.Where(l => l.StartsWith("ready ", StringComparison.Ordinal)).Select(StepOf).DefaultIfEmpty(-1).Last();
            int completed = _completedAt.Keys.DefaultIfEmpty(ready).Max();
            int announced = _announcedAt.Keys.DefaultIfEmpty(completed).Max();
            return (completed, Math.Max(announced, completed));
        }

        public int Pid => _process.Id;

        public string Tail() => string.Join(" | ", _seen.TakeLast(5));

        /// <summary>
        /// May be called again by Dispose: a child that has exited is not killed twice. The
        /// exception is swallowed because the child can exit between the test and the kill. A child
        /// still alive after ten seconds ends the trial with an exception, as its files could still
        /// change.
        /// </summary>
        public void Kill()
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException) { }
            if (!_process.WaitForExit(10_000)) throw new InvalidOperationException("the child did not die from SIGKILL");
        }

        private void Note(string line)
        {
            _seen.Add(line);
            // The time is taken when the lane reads the line, a little after the child printed it.
            var now = Stopwatch.GetTimestamp();
            // The space in the prefix keeps "saved 8" from being recorded as an announcement.
            if (line.StartsWith("save ", StringComparison.Ordinal)) _announcedAt[StepOf(line)] = now;
            else if (line.StartsWith("saved ", StringComparison.Ordinal)) _completedAt[StepOf(line)] = now;
            else if (line.StartsWith("error ", StringComparison.Ordinal)) Errors.Add(line[6..]);
        }

        private static int StepOf(string line) => int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }

    /// <summary>
    /// Results of all lanes. Every access takes _gate, because lanes report at the same time.
    /// </summary>
    private sealed class Tally
    {
        private readonly object _gate = new();
        /// <summary>
        /// One row per entry of TrialFiles.Kinds, one column per value of Found; Print labels the
        /// columns old, new, corrupt and missing.
        /// </summary>
        private readonly int[,] _found = new int[TrialFiles.Kinds.Length, 4];
        private readonly int[] _restart = new int[4];
        private readonly List<string> _faults = [];
        private int _kills, _tempsAfterKill, _tempsAfterRestart, _restarts;
        private double _maxDelay;

        public bool Failed
        {
            get
            {
                lock (_gate)
                {
                    // Old and New both pass, since a kill may fall on either side of the moment a
                    // file is replaced. A temporary still there after a restart fails the trial,
                    // while those seen right after a kill are only counted.
                    if (_faults.Count > 0 || _tempsAfterRestart > 0 || _restart[(int)Found.Corrupt] > 0) return true;
                    for (int k = 0; k < TrialFiles.Kinds.Length; k++)
                        if (_found[k, (int)Found.Corrupt] > 0 || _found[k, (int)Found.Missing] > 0) return true;
                    return false;
                }
            }
        }

        public void AddKill(Found[] found, int temps, double delayMs)
        {
            lock (_gate)
            {
                _kills++;
                // The array's order must be that of TrialFiles.Kinds, as the position alone picks
                // the row.
                for (int k = 0; k < found.Length; k++) _found[k, (int)found[k]]++;
                _tempsAfterKill += temps;
                _maxDelay = Math.Max(_maxDelay, delayMs);
            }
        }

        public void AddRestart(Found loaded, int temps)
        {
            lock (_gate)
            {
                _restarts++;
                _restart[(int)loaded]++;
                _tempsAfterRestart += temps;
            }
        }

        public void Fault(string what)
        {
            lock (_gate) _faults.Add(what);
        }

        public void Print(int leftovers, TimeSpan elapsed)
        {
            lock (_gate)
            {
                Console.WriteLine($"{_kills} kills in {elapsed.TotalSeconds:0} s (each within {_maxDelay:0.0} ms of a step's start)");
                Console.WriteLine($"{"file",-10}{"old",7}{"new",7}{"corrupt",9}{"missing",9}");
                for (int k = 0; k < TrialFiles.Kinds.Length; k++)
                    Console.WriteLine($"{TrialFiles.Kinds[k],-10}{_found[k, 0],7}{_found[k, 1],7}{_found[k, 2],9}{_found[k, 3],9}");
                // The missing column shows a dash because CheckRestart reports only New, Old or
                // Corrupt.
                Console.WriteLine($"{"next start",-10}{_restart[0],7}{_restart[1],7}{_restart[2],9}{"-",9}   (the record the game loaded after each kill; {_restarts} starts)");
                Console.WriteLine($"temporaries right after the kills: {_tempsAfterKill}; still there once the next start was ready: {_tempsAfterRestart}; left over after the last start: {leftovers}");
                // At most 20 faults are printed in full, so that a fault repeated at every kill
                // doesn't bury the table.
                foreach (var f in _faults.Take(20)) Console.WriteLine("fault: " + f);
                if (_faults.Count > 20) Console.WriteLine($"... {_faults.Count - 20} more faults");
            }
        }
    }
}
