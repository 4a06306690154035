using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A part of an endless pattern. Patterns are kept switched off between their turns, so a part starts over
/// (<see cref="Begin"/>) when it is first started and again each time its pattern is taken and switched on.
/// </summary>
public abstract class ReplayedPart : Behaviour
{
    private bool _started;

    protected override void Start()
    {
        _started = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (_started) Begin();
    }

    /// <summary>Puts the part at the start of its turn.</summary>
    protected abstract void Begin();
}
