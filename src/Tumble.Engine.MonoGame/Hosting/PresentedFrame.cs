namespace Tumble.Engine.MonoGame;

/// <summary>
/// One frame handed to the display: its number, when its work began (after the wait for its slot), when the
/// engine frame ended (game work, and the drawing handed to the GPU) and when the buffer swap returned, in seconds
/// of the engine's real-time clock.
/// </summary>
public readonly record struct PresentedFrame(long Index, double WorkStarted, double FrameRan, double Presented)
{
    public double WorkSeconds => Presented - WorkStarted;

    /// <summary>The engine frame: input, steps, scripts, routines and the drawing's submission.</summary>
    public double EngineSeconds => FrameRan - WorkStarted;

    /// <summary>Scaling the picture into the window and the swap, which waits for the GPU to finish the frame.</summary>
    public double PresentSeconds => Presented - FrameRan;
}
