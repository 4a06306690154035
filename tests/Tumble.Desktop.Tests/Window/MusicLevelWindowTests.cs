using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The last music level in the window: its tile on the level-select path, a jump before the track starts (its
/// ripple spreading behind the avatar), then, once the music plays, the beat hazards and rows of dashes, the
/// spectrum bars along the foot and the first comment crossing the top. Kept as
/// tests/Tumble.Desktop.Tests/Shots/music-select.png, music-ripple.png and music-03.png for a person to look at.
/// Then the level is left and entered again twice: the window frees the GPU textures of each left level's pictures,
/// and the third start draws its own (kept as music-again.png).
/// </summary>
public sealed class MusicLevelWindowTests : WindowHarness
{
    /// <summary>The level's number on its tile: the last music level, just before the boss.</summary>
    private const int MusicLevelNumber = 42;

    private const string MusicLevelScript = WindowScript.Helpers + "\n" + """
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        open_level_select
        # The map opens at the current tile: the last music level, below the boss.
        sleep 0.3
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        xdotool key --window "$wid" Return
        wait_for "level shown: 42"
        # Up to the ceiling while the track is still to start: nothing on the way yet.
        sleep 0.4
        tap 270 480; sleep 0.12
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        # The first comment is cued ten seconds into the track, which starts a second after the level.
        sleep 12
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 3
        # Back to the level select and into the level again, twice: each start makes its glow and ripple anew.
        for n in 2 3; do
          until_shown UIBreakLevel xdotool key --window "$wid" Escape
          until_shown UILevelSelect tap 270 603
          sleep 0.3
          xdotool key --window "$wid" Return
          wait_count "level shown: 42" $n
          sleep 0.5
        done
        # The third start draws its own glow and ripple under the ids the first two gave up.
        tap 270 480; sleep 0.12
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 4
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void A_music_level_is_drawn_with_its_ripple_hazards_spectrum_and_comments_once_the_track_plays()
    {
        using var run = new WindowRun("tumble-music-", MusicLevelScript, "540x960x24", data =>
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = MusicLevelNumber - 1 }.Encode()));
        run.AssertCleanRun();
        Assert.Equal(4, run.Screenshots.Length);
        string[] names = ["music-select.png", "music-ripple.png", "music-03.png", "music-again.png"];
        for (int i = 0; i < names.Length; i++)
        {
            var kept = Path.Combine(ShotsFolder(), names[i]);
            File.Copy(run.Screenshots[i], kept, overwrite: true);
            Assert.True(CountColours(kept) > 50, names[i] + " looks blank");
        }
        // Each of the three starts drew two pictures of its own, its glow's mask and its ripple (the glow's square is
        // only the mask's source), and each start was left for the menus.
        var held = Regex.Matches(run.Log, @"(\d+) run-time pictures on the GPU")
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(held.Length == 6, held.Length + " GPU textures of left levels' pictures freed, not 6" + run.Context);
        Assert.Equal(0, held[^1]);
    }
}
