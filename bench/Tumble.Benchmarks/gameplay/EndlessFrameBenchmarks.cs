using BenchmarkDotNet.Attributes;
using Brindle;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One 0.02 s frame of the endless level while a bot taps every 29 frames, against a frame of an empty world: once
/// with an avatar that cannot be hurt (every frame is a frame of play: patterns come and go, flights and landings;
/// the goal is 0 bytes allocated per frame), and once as the bot really plays (it dies every few seconds and the
/// next run starts: what a death and a restart cost, spread over the frames). The unhurt run never ends, so the
/// clock's texts are made ahead for a day of run time (the level makes them for an hour; a longer run makes one
/// a second); the dying runs' Gen0 column is the state machine's own full reclaim at a switch, at most once every
/// 900 s of the fake clock.
/// </summary>
[MemoryDiagnoser]
public class EndlessFrameBenchmarks
{
    private const int TapEvery = 29;
    private LevelRunner? _runner;
    private HeadlessHost? _empty;
    private int _frame;

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(10, LevelRunner.StepSeconds);
    }

    [GlobalSetup(Target = nameof(EndlessPlayFrame))]
    public void SetupEndlessPlay() => Setup(hurt: false);

    [GlobalSetup(Target = nameof(EndlessFrame))]
    public void SetupEndless() => Setup(hurt: true);

    private void Setup(bool hurt)
    {
        _runner = new LevelRunner();
        _runner.BootToMenus();
        EndlessSeeds.Current.Ask(1);
        Game.Instance.StartEndless();
        var states = GameStateManager.Instance;
        while (!(states.CurState is DungeoState && !states.IsLoading)) World.Current.RunFrame(LevelRunner.StepSeconds);
        if (!hurt)
        {
            Game.Player!.canHurt = false;
            EndlessClock.Prepare(24 * 3600);
        }
        // A minute of play first, so the measured frames meet every kind of pattern and a few deaths.
        for (int i = 0; i < 3000; i++) EndlessFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Baseline = true, Description = "frame of an empty world")]
    public void EmptyWorldFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "endless level frame, tapping bot, avatar unhurt")]
    public void EndlessPlayFrame() => EndlessFrame();

    [Benchmark(Description = "endless level frame, tapping bot, dying and starting over")]
    public void EndlessFrame()
    {
        _frame++;
        if (_frame % TapEvery == 0) Input.EnqueueKey(KeyEventKind.Down, Key.Space);
        else if (_frame % TapEvery == 1) Input.EnqueueKey(KeyEventKind.Up, Key.Space);
        World.Current.RunFrame(LevelRunner.StepSeconds);
    }
}
