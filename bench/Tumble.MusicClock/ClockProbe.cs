using System.Diagnostics;
using System.Globalization;
using Brindle;
using Tumble.Engine;

namespace Tumble.MusicClock;

/// <summary>
/// Drives one run in the real window: from the menus it starts a level holding a timeline of a ticket every half
/// second over a two-minute track, then records every physics step: which tickets fired, the music position the
/// timeline read, and the wall clock. Halfway it holds the music for five seconds of wall time, as a pause window
/// would, and lets it go on.
/// </summary>
internal sealed class ClockProbe : Behaviour
{
    public const string Track = "clock-track";
    public const float TrackSeconds = 125;
    public const float TicketEvery = 0.5f;
    public const int TicketCount = 240;
    public const float PauseAt = 60.2f;
    public const double PauseSeconds = 5;

    public readonly List<(float Time, float Before, float At)> Fired = new();
    public readonly List<(double Wall, double Gap)> Drift = new();
    public int FiredDuringPause;
    public float PositionMovedDuringPause;
    public float LatenessAfterPause = float.NaN;
    public float LargestMusicStep;
    public bool Done;
    public string Failure = "";

    private readonly Stopwatch _wall = new();
    private int _phase;
    private int _seen;
    private float _lastPosition;
    private double _pausedAt = -1, _pausedFor;
    private float _positionAtPause;
    private double _offset = double.NaN;
    private readonly List<double> _firstSecond = new();

    public static string LevelJson()
    {
        var tickets = string.Join(",", Enumerable.Range(0, TicketCount).Select(i => string.Create(CultureInfo.InvariantCulture,
            $$"""{ "name": "t{{i}}", "time": {{i * TicketEvery}}, "obj": "clock-marker", "destoryTime": 0.3 }""")));
        return $$"""
            { "name": "Clock", "components": [ { "type": "Tumble.Level" } ], "children": [
              { "name": "Start", "position": [0, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
              { "name": "Bottom", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } }, { "type": "Tumble.PieceLook" } ] },
              { "name": "Far", "position": [300, 600], "components": [ { "type": "Tumble.StarConfig" } ] },
              { "name": "TimeLine", "components": [ { "type": "Tumble.TimeLine", "values": {
                  "AudioName": "{{Track}}", "DelayTime": 0.5, "bgmTime": 121, "tickets": [ {{tickets}} ] } } ] } ] }
            """;
    }

    protected override void Update()
    {
        var states = GameStateManager.HasInstance ? GameStateManager.Instance : null;
        if (states is null || states.IsLoading) return;
        if (_phase == 0 && states.CurState is UIState)
        {
            TemplateLibrary.Register("clock-marker", Template.Parse("""{ "name": "Marker" }""", "clock-marker")!);
            ResourceData.Instance.dicAudio[Track] = new AudioConfig { clip = ToneGenerator.Sine(Track, 220, TrackSeconds, 0.2f, 22050), volume = 1 };
            Game.Instance.Levels.Clear();
            Game.Instance.Levels.Add(Template.Parse(LevelJson(), "clock-level")!);
            Game.Instance.StartGame(0);
            _phase = 1;
            return;
        }
        var line = TimeLine.current;
        if (_phase == 1 && line is { bUpdate: true })
        {
            _wall.Start();
            _phase = 2;
        }
        if (_phase != 2 || line is null) return;
        // The wall clock against the source's own position, less the time the music was held.
        var source = AudioMgr.Instance.BGM.M_Source;
        double wall = _wall.Elapsed.TotalSeconds - _pausedFor - (_pausedAt >= 0 ? _wall.Elapsed.TotalSeconds - _pausedAt : 0);
        double gap = (source?.time ?? 0) - wall;
        if (_pausedAt < 0 && line.bUpdate && source is { isPlaying: true })
        {
            // A fixed output latency is not drift: the offset is what the first second shows.
            if (wall < 1) _firstSecond.Add(gap);
            else
            {
                if (double.IsNaN(_offset)) _offset = _firstSecond.Count > 0 ? _firstSecond.Average() : gap;
                Drift.Add((wall, gap - _offset));
            }
        }
        if (_pausedAt < 0 && _pausedFor == 0 && line.nextTIme >= PauseAt)
        {
            _pausedAt = _wall.Elapsed.TotalSeconds;
            _positionAtPause = TimeLine.MusicPosition;
            TimeLineRef.SetPaused(true);
        }
        else if (_pausedAt >= 0 && _wall.Elapsed.TotalSeconds - _pausedAt >= PauseSeconds)
        {
            PositionMovedDuringPause = Math.Abs(TimeLine.MusicPosition - _positionAtPause);
            _pausedFor = _wall.Elapsed.TotalSeconds - _pausedAt;
            _pausedAt = -1;
            TimeLineRef.SetPaused(false);
        }
        if (!line.bUpdate || _wall.Elapsed.TotalSeconds > TrackSeconds + 20)
        {
            if (line.curTicketIndex < TicketCount) Failure = "only " + line.curTicketIndex + " of " + TicketCount + " tickets fired";
            Done = true;
            _phase = 3;
        }
    }

    /// <summary>After the timeline's own step (this object was made later than the level's): what fired in it.</summary>
    protected override void FixedUpdate()
    {
        var line = TimeLine.current;
        if (_phase != 2 || line is null) return;
        float at = line.nextTIme;
        if (at > _lastPosition) LargestMusicStep = MathF.Max(LargestMusicStep, at - _lastPosition);
        for (; _seen < line.curTicketIndex; _seen++)
        {
            float t = line.tickets[_seen].time;
            Fired.Add((t, _lastPosition, at));
            if (_pausedAt >= 0) FiredDuringPause++;
            else if (_pausedFor > 0 && float.IsNaN(LatenessAfterPause)) LatenessAfterPause = at - t;
        }
        _lastPosition = at;
    }
}
