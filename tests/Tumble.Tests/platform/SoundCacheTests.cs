/*
 * Checks SoundCache through its file on disk and through a counter in the maker callback, which
 * shows whether a call was answered from the cache or had to make the sound. A file's path depends
 * on both the sound's name and its recipe text, so a changed recipe misses the old file. Each test
 * starts in its own TestWorld.
 */
using Tumble.Engine;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.platform;

/// <summary>The cache of synthesised sounds in the persistent folder: made once, read back the same, never trusted when damaged or out of date.</summary>
[Collection("Static")]
public sealed class SoundCacheTests
{
    /// <summary>
    /// 4410 mono samples at 22050 Hz, 0.2 s. The formula gives the same samples at each call, so
    /// separately made clips can be compared exactly.
    /// </summary>
    private static AudioClip Tone() => AudioClip.Create("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.05f)).ToArray(), 1, 22050);

    [Fact]
    public void A_sound_is_made_once_and_read_back_the_same_from_the_cache()
    {
        using var w = new TestWorld();
        int made = 0;
        var first = SoundCache.GetOrMake("tone", "r1", () => { made++; return Tone(); });
        var again = SoundCache.GetOrMake("tone", "r1", () => { made++; return Tone(); });
        Assert.Equal(1, made);
        Assert.Equal(first.Pcm.ToArray(), again.Pcm.ToArray());
        Assert.Equal((1, 22050), (again.channels, again.frequency));
        Assert.True(File.Exists(SoundCache.PathOf("tone", "r1")));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_made_again_and_rewritten(string damage)
    {
        using var w = new TestWorld();
        SoundCache.GetOrMake("tone", "r1", Tone);
        var path = SoundCache.PathOf("tone", "r1");
        var bytes = File.ReadAllBytes(path);
        // "flipped" changes one bit near the end and keeps the length, so a length check alone
        // would miss it; the other two cases lose half of the bytes or all of them.
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => bytes.Select((b, i) => i == bytes.Length - 7 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => [],
        });
        int made = 0;
        var clip = SoundCache.GetOrMake("tone", "r1", () => { made++; return Tone(); });
        Assert.Equal(1, made);
        Assert.Equal(Tone().Pcm.ToArray(), clip.Pcm.ToArray());
        // The file is parsed directly, since another GetOrMake could hide a bad rewrite by making
        // the sound again.
        Assert.NotNull(SoundCache.Read("tone", File.ReadAllBytes(path)));
        Assert.Contains(w.Warnings, m => m.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_recipe_makes_its_own_file_and_the_old_one_goes()
    {
        using var w = new TestWorld();
        SoundCache.GetOrMake("tone", "r1", Tone);
        int made = 0;
        SoundCache.GetOrMake("tone", "r2", () => { made++; return Tone(); });
        Assert.Equal(1, made);
        Assert.NotEqual(SoundCache.PathOf("tone", "r1"), SoundCache.PathOf("tone", "r2"));
        // Making the sound under r2 removes the r1 file, so outdated recipes do not pile up in the
        // folder.
        Assert.False(File.Exists(SoundCache.PathOf("tone", "r1")));
        Assert.True(File.Exists(SoundCache.PathOf("tone", "r2")));
    }

    [Fact]
    public void The_game_music_from_the_cache_is_the_synthesised_music()
    {
        using var w = new TestWorld();
        var fresh = SoundSynth.Music("menu", 92, 220f, calm: true);
        // The first cached call has to synthesise and store, and the second can read the file.
        // Exact equality with the uncached clip requires repeatable synthesis and storage that
        // loses no sample precision.
        var cached = SoundSynth.CachedMusic("menu", 92, 220f, calm: true);
        var read = SoundSynth.CachedMusic("menu", 92, 220f, calm: true);
        Assert.Equal(fresh.Pcm.ToArray(), cached.Pcm.ToArray());
        Assert.Equal(fresh.Pcm.ToArray(), read.Pcm.ToArray());
    }
}
