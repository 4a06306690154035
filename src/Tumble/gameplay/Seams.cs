namespace Tumble;

/// <summary>The pooled projectiles of the endless pieces; the endless level registers its pool here.</summary>
public static class ShootingPool
{
    public static Action? ClearAction { get; set; }
    public static void Clear() => ClearAction?.Invoke();
}

/// <summary>Whether the running level has a music timeline; the timeline sets it while it exists.</summary>
public static class TimeLineRef
{
    public static bool HasCurrent { get; set; }

    /// <summary>Pauses (true) or resumes the running timeline and its music; the timeline installs it.</summary>
    public static Action<bool>? PauseAction { get; set; }

    public static void SetPaused(bool paused) => PauseAction?.Invoke(paused);
}

/// <summary>Which music the flow asks for; the audio manager plays it (menu or level music from the shared resources).</summary>
public static class GameMusic
{
    public enum Track { Menu, Level }
    public const Track Menu = Track.Menu;
    public const Track Level = Track.Level;

    public static Action<Track>? Player { get; set; }

    public static void Play(Track track) => Player?.Invoke(track);
}
