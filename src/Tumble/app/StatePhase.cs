using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A state's loading phase that runs one piece of work: the work runs as a routine of the routine manager (where
/// a phase's work has always run, so it keeps its place among the frame's routines), and the phase is complete,
/// its progress at 1, when the work has ended. A state whose work can start over (a body with a working
/// <see cref="IEnumerator.Reset"/>) keeps one phase, so entering the state again (a death enters two) makes
/// neither routine anew; work written as an iterator method takes a phase of its own each time.
/// </summary>
internal sealed class StatePhase(IEnumerator work) : StepRoutine
{
    private Routine? _work;
    private Action<float>? _pro;

    /// <summary>This phase, reporting its progress to <paramref name="pro"/>.</summary>
    public StatePhase ReportingTo(Action<float> pro)
    {
        _pro = pro;
        return this;
    }

    public override bool MoveNext()
    {
        switch (Step++)
        {
            case 0:
                RoutineManager.Instance.RunRoutine(ref _work, work);
                if (!_work!.IsDone)
                {
                    Current = _work;
                    return true;
                }
                _pro?.Invoke(1);
                return false;
            case 1:
                _pro?.Invoke(1);
                return false;
            default:
                return false;
        }
    }
}

/// <summary>
/// A loading phase without work of its own: a frame, then as many more as <paramref name="keepWaiting"/> asks for,
/// then complete. A state keeps one and runs it again at every entry.
/// </summary>
internal sealed class WaitPhase(Func<bool>? keepWaiting = null) : IEnumerator
{
    private Action<float>? _pro;
    private bool _waited;

    public object? Current => null;

    /// <summary>This phase, reporting its progress to <paramref name="pro"/>.</summary>
    public WaitPhase ReportingTo(Action<float> pro)
    {
        _pro = pro;
        return this;
    }

    public bool MoveNext()
    {
        if (!_waited || (keepWaiting?.Invoke() ?? false))
        {
            _waited = true;
            return true;
        }
        _pro?.Invoke(1);
        return false;
    }

    public void Reset() => _waited = false;
}
