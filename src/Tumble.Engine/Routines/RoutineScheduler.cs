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
    private static readonly Predicate<Routine> IsDone = r => r.IsDone;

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
        _routines.Add(r);
        Advance(r);
        return r;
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
        _routines.RemoveAll(IsDone);
    }

    internal void Clear() => _routines.Clear();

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
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine on " + owner.GetType().Name + " (" + owner.Transform.HierarchyPath + ")");
            more = false;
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
