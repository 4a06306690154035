namespace Tumble;

/// <summary>Which music the flow asks for; the audio manager plays it (menu or level music from the shared resources).</summary>
public static class GameMusic
{
    public enum Track { Menu, Level }
    public const Track Menu = Track.Menu;
    public const Track Level = Track.Level;

    public static Action<Track>? Player { get => Hooks.Current.PlayMusic; set => Hooks.Current.PlayMusic = value; }

    public static void Play(Track track) => Player?.Invoke(track);

    public static Action<float>? RateSetter { get => Hooks.Current.SetMusicRate; set => Hooks.Current.SetMusicRate = value; }

    /// <summary>
    /// The music's pace under the speed-down: a fourth lower (3/4 of the rate), so the tune stays in tune with
    /// itself and is heard to slow with the level; half would drop it an octave and drag.
    /// </summary>
    public const float SpeedDownRate = 0.75f;

    /// <summary>Plays the music at <paramref name="rate"/> times its recorded pace, whatever track plays now or next.</summary>
    public static void SetRate(float rate) => RateSetter?.Invoke(rate);
}
