namespace Tumble.Desktop.Tests;

/// <summary>
/// A music level in the window once its track has started: the beat hazards, the spectrum bars along the foot,
/// kept as tests/Tumble.Desktop.Tests/Shots/music-01.png for a person to look at.
/// </summary>
public sealed class MusicLevelWindowTests : WindowHarness
{
    private const int MusicLevelNumber = 25;

    [WindowFact]
    public void A_music_level_is_drawn_with_its_hazards_and_spectrum_once_the_track_plays()
    {
        string script = LevelShotWindowTests.LevelShotScript
            .Replace("level=\"$3\"", "level=\"" + MusicLevelNumber + "\"")
            // The track starts after the timeline's delay; the shot waits for the hazards and bars to be up.
            .Replace("sleep 2.2", "sleep 4.3");
        using var run = new WindowRun("tumble-music-", script, "540x960x24", data =>
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = MusicLevelNumber - 1 }.Encode()));
        run.AssertCleanRun();
        var shot = Assert.Single(run.Screenshots);
        var kept = Path.Combine(ShotsFolder(), "music-01.png");
        File.Copy(shot, kept, overwrite: true);
        Assert.True(CountColours(kept) > 50, "the music level's picture looks blank");
    }
}
