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

    internal WaitKind Kind;
    internal long Mark;
    internal double Until;
    internal Routine? Target;
    internal IWait? Custom;
    internal Routine? Child;
    // Told when the routine is stopped from outside, so that the finished entry is dropped at the end of the frame.
    internal RoutineScheduler? Scheduler;
    // In the scheduler's list (a finished routine stays there until the end of its frame).
    internal bool Listed;
    // Restarted from inside its own step: it starts over once that step is done.
    internal bool RestartPending;

    public Behaviour Owner { get; }

    /// <summary>The iterator the routine steps.</summary>
    public IEnumerator Body { get; }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>Back to how a routine stands before its first step, for a run from the beginning.</summary>
    internal void Rewind()
    {
        IsDone = false;
        WasStopped = false;
        RestartPending = false;
        Kind = WaitKind.None;
        Target = null;
        Custom = null;
        Child = null;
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
