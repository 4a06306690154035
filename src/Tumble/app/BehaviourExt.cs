using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>Run an action every physics step or every frame on a behaviour, replacing any previous one.</summary>
public static class InternalBehaviourExt
{
    public static void StartEveryPhysicsStep(Behaviour component, Action action, ref Routine? handle) =>
        StartRepeat(component, action, Yielders.PhysicsStep, ref handle);

    public static void StartEveryFrame(Behaviour component, Action action, ref Routine? handle) =>
        StartRepeat(component, action, null, ref handle);

    // The same action started again on the same behaviour (an object switched off and on, a pooled copy taken
    // again) reuses its routine, so it costs nothing each time.
    private static void StartRepeat(Behaviour component, Action action, object? wait, ref Routine? handle)
    {
        if (handle is not null && handle.Owner == component && handle.Body is Repeat repeat && repeat.Runs(action, wait))
        {
            component.RestartRoutine(handle);
            return;
        }
        if (handle is not null) component.StopRoutine(handle);
        handle = component.StartRoutine(new Repeat(action, wait));
    }

    /// <summary>Waits, then runs the action, for ever; restartable.</summary>
    private sealed class Repeat(Action action, object? wait) : IEnumerator
    {
        private bool _waited;

        public object? Current => wait;

        public bool Runs(Action other, object? otherWait) => ReferenceEquals(wait, otherWait) && action.Equals(other);

        public bool MoveNext()
        {
            if (_waited) action();
            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
    }
}

public static class PublicBehaviourExt
{
    public static void StopRoutineNullChecking(Behaviour component, Routine? routine)
    {
        if (routine is not null) component.StopRoutine(routine);
    }

    /// <summary>Starts <paramref name="routine"/> so that at most one routine runs per handle.</summary>
    public static void StartRoutineSingleton(Behaviour component, IEnumerator routine, ref Routine? handle)
    {
        if (handle is not null) component.StopRoutine(handle);
        handle = component.StartRoutine(routine);
    }
}
