/*
 * Checks what GetSpectrumData writes into the caller's array for a playing tone, a source that is
 * not playing and a refused array size, and that undecodable Ogg data yields null plus a logged
 * error. The tone test picks its frequency with BinHz so that the sine sits on the centre of one
 * bin, and lets the host run before reading.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Engine.Tests.Audio;

[Collection("Static")]
public sealed class FrequencyAnalysisTests
{
    private const int Rate = 44100;
    // With 64 bins the transform covers 128 samples: bin k is centred on k × 44100 / 128 Hz.
    private static float BinHz(int bin) => bin * Rate / 128f;

    [Theory]
    [InlineData(5, 0.8f, 1f)]
    [InlineData(10, 0.5f, 1f)]
    [InlineData(20, 0.5f, 0.5f)]  // the source's volume scales the reading
    public void A_tone_peaks_in_its_bin_at_its_amplitude(int bin, float amplitude, float volume)
    {
        var host = new HeadlessHost();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        // Bin 5, for example, asks for 5 × 44100 / 128, about 1722.7 Hz.
        source.clip = ToneGenerator.Sine("tone", BinHz(bin), 2f, amplitude, Rate);
        source.volume = volume;
        source.Play();
        host.RunFor(0.5);

        var bins = new float[64];
        source.GetSpectrumData(bins);

        Assert.Equal(bin, Array.IndexOf(bins, bins.Max()));
        // In the last row 0.5 × 0.5 gives a peak of 0.25.
        Assert.Equal(amplitude * volume, bins[bin], 2);
        Assert.True(bins[bin + 8] < bins[bin] * 0.01f, "energy leaked far from the tone's bin");
    }

    [Fact]
    public void Nothing_playing_reads_silence_and_a_bad_size_is_refused_with_a_message()
    {
        var host = new HeadlessHost();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = ToneGenerator.Sine("tone", 1000, 1f, 0.5f, Rate);
        // Prefilled with 7, so zeros prove that the call wrote to the array.
        var bins = Enumerable.Repeat(7f, 64).ToArray();
        source.GetSpectrumData(bins);
        Assert.All(bins, v => Assert.Equal(0, v));

        source.Play();
        host.RunFor(0.2);
        using var log = new LogCapture();
        // A refused array is still cleared, so the caller reads silence and not stale values.
        var odd = Enumerable.Repeat(7f, 100).ToArray();
        source.GetSpectrumData(odd);
        Assert.All(odd, v => Assert.Equal(0, v));
        Assert.Contains(log.Errors, m => m.Contains("GetSpectrumData") && m.Contains("100"));
    }

    [Fact]
    public void A_broken_ogg_file_gives_no_clip_and_names_it_in_the_log()
    {
        using var log = new LogCapture();
        // One input breaks off after seven bytes and the other is empty; both must return null
        // without throwing.
        Assert.Null(AudioClip.FromOgg("music/broken.ogg", [0x4F, 0x67, 0x67, 0x53, 1, 2, 3]));
        Assert.Null(AudioClip.FromOgg("music/empty.ogg", []));
        Assert.Contains(log.Errors, m => m.Contains("music/broken.ogg"));
        Assert.Contains(log.Errors, m => m.Contains("music/empty.ogg"));
    }
}
