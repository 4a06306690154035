using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Solver.Replay;
using Tumble.Solver.Solutions;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// What live level editing costs: proving a level file (parse, then a copy built out of play and destroyed)
/// against only parsing it, for the boss level, the largest file; and one look of the watcher at the game's level
/// files (the write time and length of each, as every 0.1 s of real time), against the same baseline.
/// </summary>
[MemoryDiagnoser]
public class LiveLevelBenchmarks
{
    private const string LevelName = "Level40";

    private LevelRunner? _runner;
    private string _text = "";
    private string _path = "";
    private string[] _files = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = LevelFolder.Find() ?? throw new InvalidOperationException("content/levels not found");
        _path = Path.Combine(folder, LevelName + LevelFiles.Extension);
        _text = File.ReadAllText(_path);
        // A booted game, so the level's nested templates resolve as they do in play.
        _runner = new LevelRunner();
        _files = _runner.LevelNames.Select(n => LevelFiles.PathOf(folder, n)!).ToArray();
        if (TemplateCheck.Load(_text, _path, out var faults) is null)
            throw new InvalidOperationException("the boss level does not prove: " + string.Join("; ", faults));
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Baseline = true)]
    public Template? Parse() => Template.Parse(_text, _path);

    [Benchmark]
    public Template? Prove() => TemplateCheck.Load(_text, _path, out _);

    [Benchmark]
    public int LookAtEveryFile()
    {
        int found = 0;
        foreach (var f in _files)
            if (LevelFiles.Stamp(f) is not null) found++;
        return found;
    }
}
