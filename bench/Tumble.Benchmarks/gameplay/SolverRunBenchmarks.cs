using BenchmarkDotNet.Attributes;
using Tumble.Solver.Replay;
using Tumble.Solver.Solutions;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One run of the level-solving search as it plays thousands of them: level 21 from its start through its first
/// two stored taps to the next landing. The baseline boots a new game for the run, as a replay does; the search
/// plays it in the world of the run before, back through the menus.
/// </summary>
[MemoryDiagnoser]
public class SolverRunBenchmarks
{
    private const string LevelName = "Level21";

    private LevelRunner? _runner;
    private int _index;
    private TapPlan _plan = TapPlan.None;

    [GlobalSetup]
    public void Setup()
    {
        var folder = LevelFolder.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content/levels not found");
        var stored = SearchHistory.Stored(folder, LevelName) ?? throw new InvalidOperationException("no schedule for " + LevelName);
        _runner = new LevelRunner { ReuseWorld = true };
        _index = _runner.IndexOf(LevelName);
        _plan = TapPlan.AfterReady(stored.Delays.Take(2).ToArray());
        var r = Run(fresh: true);
        if (r.Outcome != RunOutcome.Landed) throw new InvalidOperationException("the two taps do not land: " + r);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    private RunResult Run(bool fresh) => _runner!.Run(_index, _plan, LevelRunner.ReplayStepLimit, stopWhenLanded: true, fresh: fresh);

    [Benchmark(Baseline = true, Description = "Level21 run in a new game")]
    public RunResult FreshGame() => Run(fresh: true);

    [Benchmark(Description = "Level21 run in the world of the run before")]
    public RunResult ReusedWorld() => Run(fresh: false);
}
