using System.Collections;

namespace Tumble.Engine;

/// <summary>
/// A running iterator routine. What it yields decides when it resumes: null — the next frame; a
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedStep"/>, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForRealSeconds"/>; another <see cref="Routine"/> — when that one ends; an
/// <see cref="IEnumerator"/> — it is run as a nested routine on the same owner and waited for; an
/// <see cref="IWait"/> — until it stops waiting.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, EndOfFrame, FixedStep, ScaledTime, RealTime, Routine, Custom }

    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal long Mark;
    internal double Until;
    internal Routine? Target;
    internal IWait? Custom;
    internal Routine? Child;
    // Told when the routine is stopped from outside, so that the finished entry is dropped at the end of the frame.
    internal RoutineScheduler? Scheduler;

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        IsDone = true;
        Scheduler?.NoteDone();
        Child?.Stop();
    }
}
