using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>Run an action every physics step or every frame on a behaviour, replacing any previous one.</summary>
public static class InternalBehaviourExt
{
    public static void StartEveryPhysicsStep(Behaviour component, Action action, ref Routine? handle)
    {
        if (handle is not null) component.StopRoutine(handle);
        handle = component.StartRoutine(EveryPhysicsStep(action));
    }

    public static void StartEveryFrame(Behaviour component, Action action, ref Routine? handle)
    {
        if (handle is not null) component.StopRoutine(handle);
        handle = component.StartRoutine(EveryFrame(action));
    }

    private static IEnumerator EveryPhysicsStep(Action action)
    {
        var wait = Yielders.PhysicsStep;
        while (true)
        {
            yield return wait;
            action();
        }
    }

    private static IEnumerator EveryFrame(Action action)
    {
        while (true)
        {
            yield return null;
            action();
        }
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
