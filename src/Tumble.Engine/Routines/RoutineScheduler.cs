using System.Collections;

namespace Tumble.Engine;

/// <summary>
/// Steps every routine at the point of the frame its wait names. Routines live in one list; a finished routine
/// is only marked and the list is compacted at the end of the frame, so stepping allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private long _endPhase;
    private bool _anyDone;
    private Routine? _advancing;

    // Leaves a list entry that has ended; the routine may be in the list again later (restarted).
    private static readonly Predicate<Routine> Leaves = static r =>
    {
        if (!r.IsDone) return false;
        r.Listed = false;
        return true;
    };

    // Holds the place of a restarted routine that had not left the list yet: the routine itself goes to the end,
    // where a routine started anew would be, so a restart resumes in the same order as a new start.
    private static readonly Routine Vacated = new(null!, System.Linq.Enumerable.Empty<object>().GetEnumerator()) { IsDone = true };

    /// <summary>
    /// Frame times are single-precision steps (0.02 is 0.0199999996): without a little slack a wait of 0.2 s at
    /// 50 frames per second would end one frame late, and a chain of such waits would drift.
    /// </summary>
    private const double TimeTolerance = 1e-5;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("routine not started: " + owner.GetType().Name + " is inactive or destroyed");
            r.Stop();
            return r;
        }
        r.Scheduler = this;
        r.Listed = true;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Runs <paramref name="r"/> again from its beginning: a routine still running is stopped, its body is reset
    /// (<see cref="IEnumerator.Reset"/>) and the same routine object runs at once up to its first wait, so a
    /// routine run again and again allocates nothing. Asked from inside the routine's own step (its owner switched
    /// off and on again there, say), it starts over as soon as that step is done. The body must support a reset
    /// (iterator methods do not).
    /// </summary>
    public void Restart(Routine r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Child?.Stop();
        if (ReferenceEquals(r, _advancing))
        {
            r.RestartPending = true;
            return;
        }
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error("routine not restarted: " + owner.GetType().Name + " is inactive or destroyed");
            r.Stop();
            return;
        }
        try { r.Body.Reset(); }
        catch (NotSupportedException)
        {
            Log.Error("routine not restarted: its body on " + owner.GetType().Name + " cannot be reset");
            r.Stop();
            return;
        }
        if (r.Listed && ReferenceEquals(r.Scheduler, this))
        {
            _routines[_routines.IndexOf(r)] = Vacated;
            _anyDone = true;
        }
        r.Rewind();
        r.Scheduler = this;
        r.Listed = true;
        _routines.Add(r);
        Advance(r);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && !r.IsDone)
            {
                r.Stop();
                _anyDone = true;
            }
        }
    }

    internal void RunFixedStep()
    {
        long step = Time.FixedStepCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.FixedStep && r.Mark < step) Advance(r);
        }
    }

    internal void RunFrame()
    {
        long frame = Time.FrameCount;
        double scaled = Time.TimeSinceStart, real = Time.RealtimeSinceStartup;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            bool resume = r.Kind switch
            {
                Routine.WaitKind.NextFrame => r.Mark < frame,
                Routine.WaitKind.ScaledTime => scaled >= r.Until - TimeTolerance,
                Routine.WaitKind.RealTime => real >= r.Until - TimeTolerance,
                Routine.WaitKind.Routine => r.Target!.IsDone,
                Routine.WaitKind.Custom => !StillWaiting(r),
                _ => false,
            };
            if (resume) Advance(r);
        }
    }

    internal void RunEndOfFrame()
    {
        long phase = ++_endPhase;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame && r.Mark < phase) Advance(r);
        }
    }

    internal void NoteDone() => _anyDone = true;

    internal void Compact()
    {
        if (!_anyDone) return;
        _anyDone = false;
        _routines.RemoveAll(Leaves);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Listed = false;
        _routines.Clear();
    }

    private static bool StillWaiting(Routine r)
    {
        try { return r.Custom!.KeepWaiting; }
        catch (Exception ex)
        {
            Log.Exception(ex, "wait condition of a routine on " + r.Owner.GetType().Name);
            r.Stop();
            return true;
        }
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Finish(r, stopped: true);
            return;
        }
        bool more;
        var outer = _advancing;
        _advancing = r;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine on " + owner.GetType().Name + " (" + owner.Transform.HierarchyPath + ")");
            more = false;
        }
        finally { _advancing = outer; }
        if (r.RestartPending)
        {
            r.RestartPending = false;
            // Switched off again within the same step, it stays stopped, as a routine started anew would.
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) r.Stop();
            else Restart(r);
            _anyDone = true;
            return;
        }
        if (r.IsDone) { _anyDone = true; return; }
        if (!more)
        {
            Finish(r, stopped: false);
            return;
        }
        SetWait(r, r.Body.Current);
    }

    private void Finish(Routine r, bool stopped)
    {
        if (stopped) r.Stop(); else r.IsDone = true;
        _anyDone = true;
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.Target = null;
        r.Custom = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                r.Mark = Time.FrameCount;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                r.Mark = _endPhase;
                break;
            case WaitForFixedStep:
                r.Kind = Routine.WaitKind.FixedStep;
                r.Mark = Time.FixedStepCount;
                break;
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.ScaledTime;
                r.Until = Time.TimeSinceStart + s.Seconds;
                break;
            case WaitForRealSeconds s:
                r.Kind = Routine.WaitKind.RealTime;
                r.Until = Time.RealtimeSinceStartup + s.Seconds;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Target = other;
                break;
            case IEnumerator nested:
                var child = Start(r.Owner, nested);
                r.Child = child;
                r.Kind = Routine.WaitKind.Routine;
                r.Target = child;
                break;
            case IWait w:
                r.Kind = Routine.WaitKind.Custom;
                r.Custom = w;
                break;
            default:
                // Anything else (a number, say) is treated as "next frame", as a lenient host would.
                r.Kind = Routine.WaitKind.NextFrame;
                r.Mark = Time.FrameCount;
                break;
        }
    }
}
