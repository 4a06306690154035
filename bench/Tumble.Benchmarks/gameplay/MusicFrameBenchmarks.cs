using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One 0.02 s frame of a music level (bars on the beat, stars, comments, the ripple and the spectrum; Music03, the
/// busiest, with a bar on every beat and rows of dashes as well), the avatar running on its floor, against a frame
/// of an empty world; and the same frame with its drawing collected. The track loops and its tickets start again,
/// so every measured frame is one of play with the music on (see <see cref="MusicLevelPlay"/>). The goal is 0
/// bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class MusicFrameBenchmarks
{
    [Params("Music02", "Music03")]
    public string Level { get; set; } = "Music02";

    private LevelRunner? _runner;
    private HeadlessHost? _empty;
    private MusicLevelPlay? _play;
    private readonly DrawList _list = new();

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(10, LevelRunner.StepSeconds);
    }

    [GlobalSetup(Targets = [nameof(MusicFrame), nameof(MusicFrameDrawn)])]
    public void SetupLevel()
    {
        _runner = new LevelRunner();
        _play = new MusicLevelPlay(_runner, Level);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool stillPlaying = _play is null || _play.StillPlaying;
        _runner?.Dispose();
        if (!stillPlaying) throw new InvalidOperationException("the level or its track was lost during the measurement");
    }

    [Benchmark(Baseline = true, Description = "frame of an empty world")]
    public void EmptyWorldFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "music level frame, track playing")]
    public void MusicFrame() => _play!.Frame();

    [Benchmark(Description = "music level frame, track playing, drawing collected")]
    public void MusicFrameDrawn()
    {
        _play!.Frame();
        _list.Clear();
        World.Current.CollectDrawing(_list);
    }
}
