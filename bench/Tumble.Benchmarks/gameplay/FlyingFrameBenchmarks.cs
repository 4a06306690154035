using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One 0.02 s frame of play on the last level while the avatar flies (catch ray, fast-body physics with its trigger
/// sweep, the level's behaviours and routines), against a frame of an empty world. A flight crosses the screen in a
/// handful of frames, so the avatar is put back to the start of its flight path every few frames, off any star and
/// piece: every measured frame is a flight frame. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FlyingFrameBenchmarks
{
    private const string LevelName = "Level12";

    /// <summary>On the bottom line, right of the lower ring: the launch goes straight up past both rings.</summary>
    private const int TapStep = 12;

    private const float RewindAboveY = 150, RewindToY = -360;

    private LevelRunner? _runner;
    private HeadlessHost? _empty;
    private MainPlayer? _player;

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(10, LevelRunner.StepSeconds);
    }

    [GlobalSetup(Target = nameof(FlyingFrame))]
    public void SetupFlying()
    {
        _runner = new LevelRunner();
        var r = _runner.Run(_runner.IndexOf(LevelName), TapPlan.AtSteps([TapStep]), TapStep + 2);
        _player = Game.Player.IsAlive() ? Game.Player : null;
        if (r.Outcome != RunOutcome.TimedOut || _player is null || !_player.jump)
            throw new InvalidOperationException("the avatar is not flying after the set-up tap: " + r);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A flight that ended (a landing, a death) would have measured other frames: the figures would be void.
        bool stillFlying = _runner is null || (_player.IsAlive() && _player!.jump && Game.Player == _player);
        _runner?.Dispose();
        if (!stillFlying) throw new InvalidOperationException("the avatar stopped flying during the measurement");
    }

    [Benchmark(Baseline = true, Description = "frame of an empty world")]
    public void EmptyWorldFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "Level12 frame, avatar flying")]
    public void FlyingFrame()
    {
        var t = _player!.Transform;
        var p = t.Position;
        if (p.Y > RewindAboveY) t.Position = new Vector2(p.X, RewindToY);
        World.Current.RunFrame(LevelRunner.StepSeconds);
    }
}
