namespace Tumble.Engine.MonoGame;

/// <summary>
/// Holds the loop to the engine's target frame rate. Sleeping happens in small slices with the window's event
/// queue pumped in between, so input that arrives while we wait is stamped within a millisecond or so of when
/// it happened instead of at the next frame. A frame that ran late moves the schedule on rather than making
/// the following frames hurry.
/// </summary>
internal sealed class FramePacer(Func<double> clock, Action pump)
{
    private double _nextFrame = double.NaN;

    public void Wait(int targetFrameRate)
    {
        double now = clock();
        if (targetFrameRate <= 0)
        {
            _nextFrame = now;
            return;
        }
        double period = 1.0 / targetFrameRate;
        if (double.IsNaN(_nextFrame) || now - _nextFrame > period) _nextFrame = now;
        while (true)
        {
            pump();
            double remaining = _nextFrame - clock();
            if (remaining <= 0) break;
            if (remaining > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }
        _nextFrame += period;
    }
}
