using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Records every run of a numbered level: from the moment play starts on a level at its start (new, or reset
/// after a fatal death) to the win, the fatal death or the level's end (left or restarted). A run that goes on
/// after a revive is not from the level's start, so it is not recorded. A level reset after a death stands exactly
/// as a new one does (and has run the same steps when play starts), so every recorded run plays back the same on a
/// new level: each is kept and counted in the statistics. Runs played back are followed the same way (so the
/// playback knows where it ended) but not kept again.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>The stored setting that turns the best run's ghost off (0) or on (anything else; on by default).</summary>
    public const string GhostsKey = "ReplayGhosts";

    private bool _levelAtStart;
    private RunRecord? _run;
    private long _startStep;
    private RunTracker? _tracker;
    private bool _playback;

    public static RunRecorder Current => World.Current.PerRun<RunRecorder>();

    public static bool GhostsOn
    {
        get => Settings.GetInt(GhostsKey, 1) != 0;
        set => Settings.SetInt(GhostsKey, value ? 1 : 0);
    }

    /// <summary>The run that ended last, kept or played back.</summary>
    public RunRecord? LastEnded { get; private set; }

    /// <summary>The run being recorded, if any.</summary>
    public RunRecord? Running => _run;

    /// <summary>Fixed steps since play started.</summary>
    public int Elapsed => (int)(Time.FixedStepCount - _startStep);

    /// <summary>The level stands at its start, new or reset: the next start of play begins a run.</summary>
    public void LevelAtStart() => _levelAtStart = true;

    /// <summary>Play has started (the playing state was entered).</summary>
    public void PlayStarted()
    {
        bool atStart = _levelAtStart;
        _levelAtStart = false;
        if (!atStart) return;
        End(RunEnd.Left);
        var game = Game.Instance;
        if (game.PlayingEndless || game.LevelToCreate is not Template level || !Game.curLevel.IsAlive()) return;
        _startStep = Time.FixedStepCount;
        _run = new RunRecord { Level = level.Name, LevelVersion = RunRecord.VersionOf(level) };
        // A music level's run lasts about as long as its track: the path is sized for it now, so it does not grow
        // (and allocate) as the track plays.
        if (TimeLine.current is { } line && line.bgmTime > 0)
            _run.Path.Capacity = 2 * (Math.Min(RunRecord.MaxSteps, (int)((line.DelayTime + line.bgmTime) / Time.FixedDeltaTime)) + 2);
        _playback = ReplayPlayback.Current.Active;
        var best = GhostsOn ? ReplayStore.Current.BestOf(level.Name) : null;
        if (best is not null && best.LevelVersion != _run.LevelVersion)
        {
            Log.Info("best run of " + level.Name + " was recorded on another version of the level; no ghost");
            best = null;
        }
        if (best is not null) Log.Info($"ghost of the best run of {level.Name} ({best.Steps} steps)");
        var go = new GameObject("RunTracker", Game.curLevel!.Transform);
        _tracker = go.AddComponent<RunTracker>();
        _tracker.Init(this, best);
        ReplayPlayback.Current.PlayStarted(level, _startStep);
    }

    /// <summary>The player slowed time with the assist during the run being recorded.</summary>
    public void MarkAssisted()
    {
        if (_run is not null && !_playback && !_run.Assisted)
        {
            _run.Assisted = true;
            Log.Info("run marked assisted: it will not count as a best run");
        }
    }

    /// <summary>An accepted tap, at the step just run.</summary>
    public void Tapped()
    {
        if (_run is null) return;
        int step = Elapsed - 1;
        if (_run.Taps.Count > 0 && _run.Taps[^1] >= step) return;
        _run.Taps.Add(Math.Max(0, step));
    }

    /// <summary>Keeps the avatar's path whole up to the place after <paramref name="steps"/> steps (a step without an avatar repeats the last place).</summary>
    internal void Sample(int steps)
    {
        if (_run is null || steps > RunRecord.MaxSteps) return;
        while (_run.PathLength <= steps)
        {
            var p = Game.Player.IsAlive() ? Game.Player!.Transform.Position : _run.PositionAt(_run.PathLength - 1);
            _run.AddPosition(p);
        }
    }

    /// <summary>The run is over; kept and counted unless it was a playback. Nothing happens when no run is being recorded.</summary>
    public void End(RunEnd end)
    {
        bool won = end == RunEnd.Won;
        if (_run is null) return;
        var run = _run;
        run.Steps = Math.Min(Elapsed, RunRecord.MaxSteps);
        Sample(run.Steps);
        _run = null;
        if (_tracker.IsAlive()) EngineObject.Destroy(_tracker!.GameObject);
        _tracker = null;
        run.Won = won;
        LastEnded = run;
        if (_playback) ReplayPlayback.Current.RunEnded(run);
        else if (run.Fault() is null)
        {
            ReplayStore.Current.Keep(run);
            LevelStatistics.Current.Count(run, end);
        }
    }

    internal void TrackerGone(RunTracker tracker)
    {
        if (_tracker == tracker) End(RunEnd.Left);
    }
}

/// <summary>How a run ended.</summary>
public enum RunEnd
{
    Won,
    /// <summary>A fatal death (one the avatar's protection did not take).</summary>
    Died,
    /// <summary>Play was left: another level, a restart, the menus.</summary>
    Left,
}
