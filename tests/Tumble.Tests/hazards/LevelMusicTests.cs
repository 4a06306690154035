/*
 * Renders the compositions in LevelMusic.Tracks to check their length and beat, and follows one
 * through the disk cache. LevelMusic keeps its clips in static state, so the cache tests call
 * Unload to make the next Get go back to the file.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The composed level tracks: long enough, with a beat that stands out, rendered once and kept.</summary>
[Collection("Static")]
public sealed class LevelMusicTests
{
    public static TheoryData<string> TrackNames => new(LevelMusic.Tracks.Keys);

    /// <summary>
    /// Root mean square, the loudness of count samples starting at from. The range must lie inside
    /// the array.
    /// </summary>
    private static double Rms(short[] pcm, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)pcm[i] * pcm[i];
        return Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Each_track_lasts_one_to_two_minutes_and_every_beat_is_louder_than_the_moment_before_it(string name)
    {
        var c = LevelMusic.Tracks[name];
        Assert.InRange(c.Seconds, 60, 120);
        var pcm = TrackSynth.Render(c);
        Assert.Equal((int)(c.Seconds * TrackSynth.Rate), pcm.Length);
        // 30 ms in samples. The loop starts at beat 1 because the comparison needs a full window
        // before the beat.
        int window = TrackSynth.Rate * 30 / 1000;
        for (int b = 1; b < c.Beats; b++)
        {
            int at = (int)(c.BeatTime(b) * TrackSynth.Rate);
            Assert.True(Rms(pcm, at, window) > 1.5 * Rms(pcm, at - window, window), $"beat {b} of {name} does not stand out");
        }
    }

    [Fact]
    public void A_track_is_rendered_once_into_a_file_named_by_its_composition_and_read_back_afterwards()
    {
        using var w = new TestWorld();
        LevelMusic.Unload();
        var c = LevelMusic.Tracks["music_drift"];
        string path = LevelMusic.CachePath(c);
        Assert.False(File.Exists(path));
        var first = LevelMusic.Get(c.Name)!;
        Assert.True(File.Exists(path));
        var written = File.GetLastWriteTimeUtc(path);
        // Forgets the clip in memory, so an unchanged write time shows that the second Get read
        // the file and did not render again.
        LevelMusic.Unload();
        var second = LevelMusic.Get(c.Name)!;
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Equal(first.samples, second.samples);
        Assert.Equal(c.Seconds, second.length, 2);
        // One beat per minute more gives another hash, so a changed composition does not pick up
        // the old rendering.
        Assert.NotEqual(c.Hash(), (c with { Bpm = c.Bpm + 1 }).Hash());
        Assert.Null(LevelMusic.Get("not-a-track"));
    }

    [Fact]
    public void A_broken_cached_rendering_is_replaced_with_a_warning_not_played()
    {
        using var w = new TestWorld();
        w.ExpectError("not a playable WAV");
        LevelMusic.Unload();
        var c = LevelMusic.Tracks["music_rush"];
        string path = LevelMusic.CachePath(c);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes are too few for a WAV header; the size check below shows that the file was
        // written anew.
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        var clip = LevelMusic.Get(c.Name)!;
        Assert.Equal(c.Seconds, clip.length, 2);
        Assert.Contains(w.Warnings, m => m.Contains("music cache"));
        Assert.True(new FileInfo(path).Length > 1000);
        LevelMusic.Unload();
    }
}
