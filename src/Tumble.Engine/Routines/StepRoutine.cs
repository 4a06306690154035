using System.Collections;

namespace Tumble.Engine;

/// <summary>
/// A routine body written as numbered steps, so that it can run again from its beginning
/// (<see cref="Behaviour.RunRoutine"/>, <see cref="Behaviour.RestartRoutine"/>) without a new iterator: a derived
/// body reads <see cref="Step"/> in <see cref="MoveNext"/>, sets the next one and what it waits for
/// (<see cref="Current"/>), and clears its own state in <see cref="OnReset"/>.
/// </summary>
public abstract class StepRoutine : IEnumerator
{
    /// <summary>The step to run at the next <see cref="MoveNext"/>; 0 at the beginning.</summary>
    protected int Step;

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Reset()
    {
        Step = 0;
        Current = null;
        OnReset();
    }

    /// <summary>Clears what the body keeps between its steps.</summary>
    protected virtual void OnReset() { }
}
