namespace Tumble.Desktop.Tests;

/// <summary>
/// The last music level in the window: its tile on the level-select path, a jump before the track starts (its
/// ripple spreading behind the avatar), then, once the music plays, the beat hazards and rows of dashes, the
/// spectrum bars along the foot and the first comment crossing the top. Kept as
/// tests/Tumble.Desktop.Tests/Shots/music-select.png, music-ripple.png and music-03.png for a person to look at.
/// </summary>
public sealed class MusicLevelWindowTests : WindowHarness
{
    /// <summary>The level's number on its tile: the last music level, just before the boss.</summary>
    private const int MusicLevelNumber = 42;

    private const string MusicLevelScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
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
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void A_music_level_is_drawn_with_its_ripple_hazards_spectrum_and_comments_once_the_track_plays()
    {
        using var run = new WindowRun("tumble-music-", MusicLevelScript, "540x960x24", data =>
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = MusicLevelNumber - 1 }.Encode()));
        run.AssertCleanRun();
        Assert.Equal(3, run.Screenshots.Length);
        string[] names = ["music-select.png", "music-ripple.png", "music-03.png"];
        for (int i = 0; i < names.Length; i++)
        {
            var kept = Path.Combine(ShotsFolder(), names[i]);
            File.Copy(run.Screenshots[i], kept, overwrite: true);
            Assert.True(CountColours(kept) > 50, names[i] + " looks blank");
        }
    }
}
