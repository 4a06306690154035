using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Stops game time while a window is up and gives back the scale that was in force before (normally 1), once,
/// however the window goes away.
/// </summary>
public sealed class TimeHold
{
    private float _before = 1;

    public bool Holding { get; private set; }

    public void Hold()
    {
        if (Holding) return;
        Holding = true;
        _before = Time.TimeScale > 0 ? Time.TimeScale : 1;
        Time.TimeScale = 0;
    }

    public void Release()
    {
        if (!Holding) return;
        Holding = false;
        Time.TimeScale = _before;
    }
}
