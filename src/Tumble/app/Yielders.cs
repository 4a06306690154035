/*
 * Hands out wait objects for routines to yield, keeping one WaitForSeconds per distinct duration
 * in a dictionary that grows until it is cleared.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Shared wait objects, so that waiting allocates nothing where it repeats.</summary>
public static class Yielders
{
    public static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;
    public static readonly WaitForFixedStep PhysicsStep = WaitForFixedStep.Instance;

    private static readonly Dictionary<float, WaitForSeconds> _waitForSecondsYielders = new(100);

    /// <summary>
    /// Keys match by exact float value, so computed durations that differ slightly each add an
    /// entry.
    /// </summary>
    public static WaitForSeconds GetWaitForSeconds(float seconds)
    {
        if (!_waitForSecondsYielders.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _waitForSecondsYielders[seconds] = wait;
        }
        return wait;
    }

    public static void ClearWaitForSeconds() => _waitForSecondsYielders.Clear();
}
