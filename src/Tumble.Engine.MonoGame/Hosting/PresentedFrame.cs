namespace Tumble.Engine.MonoGame;

/// <summary>
/// One frame handed to the display: its number, when its work began (after the wait for its slot) and when the
/// buffer swap returned, in seconds of the engine's real-time clock.
/// </summary>
public readonly record struct PresentedFrame(long Index, double WorkStarted, double Presented)
{
    public double WorkSeconds => Presented - WorkStarted;
}
