namespace Tumble;

/// <summary>Whether the running level has a music timeline; the timeline sets it while it exists (<see cref="Hooks.HasTimeLine"/>).</summary>
public static class TimeLineRef
{
    public static bool HasCurrent { get => Hooks.Current.HasTimeLine; set => Hooks.Current.HasTimeLine = value; }
}
