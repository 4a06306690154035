using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Lives under the level while a run is recorded: after every fixed step (the avatar's own step and physics
/// done) it keeps the avatar's place and moves the best run's ghost, a faint copy of the avatar's look, to where
/// that run's avatar stood after the same step. Destroyed with the level, which ends the run as left.
/// </summary>
public sealed class RunTracker : Behaviour
{
    public const float GhostAlpha = 0.3f;

    private RunRecorder? _recorder;
    private RunRecord? _best;
    private GameObject? _ghost;

    public GameObject? Ghost => _ghost;

    internal void Init(RunRecorder recorder, RunRecord? best)
    {
        _recorder = recorder;
        _best = best;
        recorder.Sample(0);
        if (best is not null && best.PathLength > 0)
        {
            _ghost = new GameObject("Ghost", Transform);
            var look = _ghost.AddComponent<AvatarLook>();
            // Under the avatar (layer 20), so the player's own avatar always reads on top.
            look.sortingLayer = 19;
            look.Tint = Color.White.WithAlpha(GhostAlpha);
            _ghost.Transform.Position = best.PositionAt(0);
        }
        StartRoutine(AfterEachStep());
    }

    private IEnumerator AfterEachStep()
    {
        while (true)
        {
            yield return Yielders.PhysicsStep;
            if (_recorder is null) yield break;
            int elapsed = _recorder.Elapsed;
            _recorder.Sample(elapsed);
            if (_ghost.IsAlive()) _ghost!.Transform.Position = _best!.PositionAt(elapsed);
        }
    }

    protected override void OnDestroy() => _recorder?.TrackerGone(this);
}
