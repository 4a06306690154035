using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Gives a played-back run's taps at their steps. A live tap is handled in the frame's update after the steps of
/// that frame, so a tap is given in the update after its step; a frame that runs several steps at once would pass
/// that moment, so such a tap is given at the start of the next step instead, before the avatar's own step (this
/// object is made before the level, so its step runs first). Either way the avatar jumps in the same step as it
/// did in the run.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    private ReplayPlayback? _playback;
    private RunRecord? _run;
    private long _startStep = -1;
    private int _next;

    /// <summary>The run has ended; the driver waits for the state switch to end, then leaves for the level select.</summary>
    public bool Finishing { get; private set; }

    internal void Init(ReplayPlayback playback, RunRecord run)
    {
        _playback = playback;
        _run = run;
    }

    internal void Begin(long startStep)
    {
        _startStep = startStep;
        _next = 0;
    }

    internal void Finish() => Finishing = true;

    private int Elapsed => (int)(Time.FixedStepCount - _startStep);

    protected override void FixedUpdate()
    {
        // Inside a step the count already includes it: a tap after step t that no update took is due now.
        if (_startStep >= 0 && !Finishing) TapWhileDue(Elapsed - 2);
    }

    protected override void Update()
    {
        var states = GameStateManager.Instance;
        if (Finishing)
        {
            if (states.IsLoading) return;
            _playback?.Stop();
            LevelFlow.ReturnToLevelSelect();
            return;
        }
        if (!states.IsLoading && states.CurState is UIState)
        {
            Log.Info("replay left for the menus");
            _playback?.Stop();
            return;
        }
        if (_startStep < 0) return;
        TapWhileDue(Elapsed - 1);
        // A run that was left (not won, not lost) ends its playback where it was left.
        if (!_run!.Won && Elapsed >= _run.Steps && RunRecorder.Current.Running is not null)
        {
            RunRecorder.Current.End(RunEnd.Left);
            return;
        }
        if (Elapsed > _run.Steps + ReplayPlayback.OverrunSteps)
        {
            Log.Warning($"replay of {_run.Level} ran {ReplayPlayback.OverrunSteps} steps past the run's end without ending; stopped");
            Finish();
        }
    }

    private void TapWhileDue(int lastStep)
    {
        while (_next < _run!.Taps.Count && _run.Taps[_next] <= lastStep)
        {
            _next++;
            if (Game.Player.IsAlive()) Game.Player!.DoJump(fromPlayback: true);
        }
    }
}
