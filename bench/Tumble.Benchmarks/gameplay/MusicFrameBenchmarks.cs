using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// One 0.02 s frame of the busiest music level in the list (a bar on every beat, a row of dashes every fourth,
/// stars, comments, the ripple and the spectrum), the avatar running on its floor,
/// against a frame of an empty world; and the same frame with its drawing collected. The track loops and its tickets start again, so
/// every measured frame is one of play with the music on. The avatar is made unhurtable. The goal is 0 bytes
/// allocated per frame by the game's code: what a bar's collider costs in the physics solver when it comes back
/// is the solver's own.
/// </summary>
[MemoryDiagnoser]
public class MusicFrameBenchmarks
{
    private const string LevelName = "Music03";

    private LevelRunner? _runner;
    private HeadlessHost? _empty;
    private MainPlayer? _player;
    private TimeLine? _line;
    private AudioSource? _music;
    private float _lastHeard;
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
        var r = _runner.Run(_runner.IndexOf(LevelName), TapPlan.None, 5);
        _player = Game.Player.IsAlive() ? Game.Player : null;
        if (r.Outcome != RunOutcome.TimedOut || _player is null)
            throw new InvalidOperationException("the music level did not start: " + r);
        _player.canHurt = false;
        // Past the delay, and once round the track so every kind of ticket object has been made and kept.
        for (int i = 0; i < 100; i++) MusicFrameDrawn();
        _line = TimeLine.current ?? throw new InvalidOperationException("the music level has no timeline");
        _music = AudioMgr.Instance.BGM.M_Source ?? throw new InvalidOperationException("no music source");
        _music.loop = true;
        _line.bgmTime = float.MaxValue;
        for (int i = 0; i < 4000; i++) MusicFrameDrawn();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bool stillPlaying = _runner is null || (_player.IsAlive() && Game.Player == _player && TimeLine.current == _line && _line!.bUpdate);
        _runner?.Dispose();
        if (!stillPlaying) throw new InvalidOperationException("the level or its track was lost during the measurement");
    }

    [Benchmark(Baseline = true, Description = "frame of an empty world")]
    public void EmptyWorldFrame() => World.Current.RunFrame(LevelRunner.StepSeconds);

    [Benchmark(Description = "music level frame, track playing")]
    public void MusicFrame()
    {
        World.Current.RunFrame(LevelRunner.StepSeconds);
        Wrap();
    }

    [Benchmark(Description = "music level frame, track playing, drawing collected")]
    public void MusicFrameDrawn()
    {
        World.Current.RunFrame(LevelRunner.StepSeconds);
        Wrap();
        _list.Clear();
        World.Current.CollectDrawing(_list);
    }

    /// <summary>The looped track came round: its tickets start again from the first.</summary>
    private void Wrap()
    {
        if (_line is null || _music is null) return;
        float heard = _music.time;
        if (heard + 1 < _lastHeard)
        {
            _line.curTicketIndex = 0;
            _line.curTime = 0;
        }
        _lastHeard = heard;
    }
}
