namespace Tumble;

/// <summary>Which music the flow asks for; the audio manager plays it (menu or level music from the shared resources).</summary>
public static class GameMusic
{
    public enum Track { Menu, Level }
    public const Track Menu = Track.Menu;
    public const Track Level = Track.Level;

    public static Action<Track>? Player { get => Hooks.Current.PlayMusic; set => Hooks.Current.PlayMusic = value; }

    public static void Play(Track track) => Player?.Invoke(track);
}
