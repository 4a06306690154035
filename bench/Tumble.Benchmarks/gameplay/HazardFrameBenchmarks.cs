using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One 0.02 s frame of the level with the most moving hazards (the boss: nine lasers casting their beams every
/// step and firing in their cycles), with the avatar running on its first piece, against a frame of an empty
/// world; and the same frame with its drawing collected, the hazards' looks included. The avatar is made
/// unhurtable so that every measured frame is a frame of play. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HazardFrameBenchmarks
{
    private const string LevelName = "Level40";

    private LevelRunner? _runner;
    private HeadlessHost? _empty;
    private MainPlayer? _player;
    private readonly DrawList _list = new();

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(10, LevelRunner.StepSeconds);
    }

    [GlobalSetup(Targets = [nameof(HazardFrame), nameof(HazardFrameDrawn)])]
    public void SetupLevel()
    {
        _runner = new LevelRunner();
        var r = _runner.Run(_runner.IndexOf(LevelName), TapPlan.None, 5);
        _player = Game.Player.IsAlive() ? Game.Player : null;
        if (r.Outcome != RunOutcome.TimedOut || _player is null)
            throw new InvalidOperationException("the boss level did not start: " + r);
        _player.canHurt = false;
        int hazards = Box2DEntity.list.Count(e => e is MovingHazard or WaveCurve or Laser);
        if (hazards < 5) throw new InvalidOperationException("the boss level has only " + hazards + " moving hazards");
        // Warm the lists and the draw list up to their working sizes.
        for (int i = 0; i < 50; i++) HazardFrameDrawn();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool stillPlaying = _runner is null || (_player.IsAlive() && Game.Player == _player);
        _runner?.Dispose();
        if (!stillPlaying) throw new InvalidOperationException("the avatar was lost during the measurement");
    }

    [Benchmark(Baseline = true, Description = "frame of an empty world")]
    public void EmptyWorldFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "boss frame, hazards moving")]
    public void HazardFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "boss frame, hazards moving, drawing collected")]
    public void HazardFrameDrawn()
    {
        World.Current.RunFrame(LevelRunner.StepSeconds);
        _list.Clear();
        World.Current.CollectDrawing(_list);
    }
}
