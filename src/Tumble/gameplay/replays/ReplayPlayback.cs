using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Plays a kept run again: the real level from its start, the run's taps given at their steps, the player's own
/// taps ignored, and the playback over where the run ended (a won run ends in the level-passed window, any other
/// back at the level select). A run of another version of the level, or one that is not well formed, is refused
/// with a message and never played.
/// </summary>
public sealed class ReplayPlayback
{
    public const string OtherVersionMessage = "这段回放录自另一版本的关卡，无法播放";
    public const string NoReplayMessage = "没有可以观看的回放";

    /// <summary>Steps past the run's end after which a playback that has not ended is stopped.</summary>
    public const int OverrunSteps = 50;

    private RunRecord? _run;
    private ReplayDriver? _driver;

    public static ReplayPlayback Current => World.Current.PerRun<ReplayPlayback>();

    /// <summary>True while a kept run is being played back (the player's taps do nothing then).</summary>
    public bool Active => _run is not null;

    public RunRecord? Playing => _run;

    /// <summary>Starts playing <paramref name="run"/>; false, with the reason logged and shown, when it cannot be played as recorded.</summary>
    public bool Watch(RunRecord? run)
    {
        var refusal = Refusal(run, out int levelIndex);
        if (refusal is not null)
        {
            Log.Warning("replay refused: " + refusal.Value.Log);
            Game.Windows.ShowTip(GameApp.Localize(refusal.Value.Shown));
            return false;
        }
        Stop();
        _run = run;
        var go = new GameObject("ReplayPlayback");
        _driver = go.AddComponent<ReplayDriver>();
        _driver.Init(this, run!);
        Log.Info($"replay of {run!.Level}: {run.Taps.Count} taps over {run.Steps} steps");
        Game.Instance.StartGame(levelIndex);
        return true;
    }

    private static (string Log, string Shown)? Refusal(RunRecord? run, out int levelIndex)
    {
        levelIndex = -1;
        if (run is null) return ("no run kept", NoReplayMessage);
        if (run.Fault() is string fault) return ("the run of " + run.Level + " has " + fault, NoReplayMessage);
        var levels = Game.Instance.Levels;
        levelIndex = levels.FindIndex(t => t.Name == run.Level);
        if (levelIndex < 0) return ("no level " + run.Level + " in this game", NoReplayMessage);
        var version = RunRecord.VersionOf(levels[levelIndex]);
        if (version != run.LevelVersion)
            return ($"{run.Level} was recorded on level version {run.LevelVersion}, the game has {version}", OtherVersionMessage);
        return null;
    }

    internal void PlayStarted(Template level, long startStep)
    {
        if (_run is null || !_driver.IsAlive() || _driver!.Finishing) return;
        if (level.Name != _run.Level)
        {
            Log.Warning("replay of " + _run.Level + " stopped: another level started");
            Stop();
            return;
        }
        _driver!.Begin(startStep);
    }

    /// <summary>The played-back run is over: the playback ends with it.</summary>
    internal void RunEnded(RunRecord replayed)
    {
        if (_run is null) return;
        if (replayed.Won != _run.Won || replayed.Steps != _run.Steps)
            Log.Warning($"replay of {_run.Level} ended at step {replayed.Steps} ({(replayed.Won ? "won" : "not won")}); the run ended at {_run.Steps} ({(_run.Won ? "won" : "not won")})");
        else
            Log.Info("replay of " + _run.Level + " ended where the run ended, step " + _run.Steps);
        // A won run ends in the level-passed window the win opens; any other goes back to the level select once
        // the state switch its end started is over.
        if (replayed.Won || !_driver.IsAlive()) Stop();
        else _driver!.Finish();
    }

    public void Stop()
    {
        _run = null;
        if (_driver.IsAlive()) EngineObject.Destroy(_driver!.GameObject);
        _driver = null;
    }
}
