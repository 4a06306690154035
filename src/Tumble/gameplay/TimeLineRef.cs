namespace Tumble;

/// <summary>Whether the running level has a music timeline; the timeline sets it while it exists (<see cref="Hooks.HasTimeLine"/>).</summary>
public static class TimeLineRef
{
    public static bool HasCurrent { get => Hooks.Current.HasTimeLine; set => Hooks.Current.HasTimeLine = value; }

    /// <summary>Pauses (true) or resumes the running timeline and its music (<see cref="Hooks.PauseTimeLine"/>).</summary>
    public static void SetPaused(bool paused) => Hooks.Current.PauseTimeLine?.Invoke(paused);

    /// <summary>The running timeline still has star tickets to fire (<see cref="Hooks.StarsToCome"/>).</summary>
    public static bool StarsToCome => Hooks.Current.StarsToCome?.Invoke() ?? false;
}
