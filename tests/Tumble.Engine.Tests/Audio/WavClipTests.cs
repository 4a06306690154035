/*
 * Builds small WAV files in memory and checks which ones AudioClip.FromFile turns into samples and
 * which it refuses. Wav lays out the format, LIST and data chunks inside a RIFF frame, and Chunk
 * adds each chunk's header and padding. Playable and Refused supply the rows; one theory compares
 * the clip's layout and first samples, the other the null result and the logged reason.
 */
using System.Buffers.Binary;
using Tumble.Engine;
using Xunit;

namespace Tumble.Engine.Tests.Audio;

[Collection("Static")]
public sealed class WavClipTests
{
    /// <summary>A WAV file: "fmt " (optionally the extensible form) then "data", with an odd-sized chunk in between.</summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool dataFirst = false)
    {
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        // Bytes per second, then bytes per frame across all channels: 16-bit mono at 22050 Hz
        // gives 44100 and 2.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible) BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), format);
        var chunks = new List<byte[]> { Chunk("fmt ", fmt), Chunk("LIST", [1, 2, 3]), Chunk("data", data) };
        // Reversing puts the data chunk ahead of the format chunk and leaves LIST in the middle.
        if (dataFirst) chunks.Reverse();
        var body = chunks.SelectMany(c => c).ToArray();
        // The RIFF size counts the four bytes of "WAVE" and the chunks, but not the eight bytes
        // before them.
        return [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(4 + body.Length), .. "WAVE"u8.ToArray(), .. body];
    }

    /// <summary>
    /// The length field holds the unpadded size, and an odd body gets one zero byte after it. The
    /// 3-byte LIST body therefore takes up 4 bytes, and a reader that skips only 3 would misread
    /// the data chunk's header.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body) =>
        [.. System.Text.Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(body.Length), .. body, .. (body.Length % 2 == 1 ? new byte[] { 0 } : [])];

    /// <summary>
    /// Integer samples are scaled to -1..1: 0x4000 is 16384 / 32768 = 0.5, and 8-bit samples are
    /// centred on 128, so 192 gives 64 / 128 = 0.5. The float -2 is clamped to -1. In the cut row
    /// the header still promises 4 bytes, but only the one whole sample present is counted.
    /// </summary>
    public static TheoryData<string, byte[], int, int, long, float[]> Playable() => new()
    {
        // case, file, channels, rate, frames, first samples
        { "16-bit mono", Wav(1, 1, 22050, 16, [0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F]), 1, 22050, 3, [0.5f, -0.5f, 32767 / 32768f] },
        { "8-bit stereo", Wav(1, 2, 8000, 8, [128, 192, 64, 255]), 2, 8000, 2, [0f, 0.5f, -0.5f, 127 / 128f] },
        { "24-bit mono", Wav(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), 1, 48000, 2, [0.5f, -0.5f] },
        { "float mono", Wav(3, 1, 44100, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-2f)]), 1, 44100, 2, [0.25f, -1f] },
        { "extensible 16-bit", Wav(1, 1, 44100, 16, [0x00, 0x20]), 1, 44100, 1, [0.25f] },
        { "data cut short", Wav(1, 1, 22050, 16, [0x00, 0x40, 0x00, 0xC0])[..^2], 1, 22050, 1, [0.5f] },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void Wav_files_decode_into_samples_in_memory(string name, byte[] file, int channels, int rate, long frames, float[] first)
    {
        var clip = AudioClip.FromFile(name, file);

        Assert.NotNull(clip);
        Assert.False(clip!.IsStreamed);
        Assert.Equal((channels, rate, frames), (clip.channels, clip.frequency, clip.samples));
        // Exact comparison works because each expected value is a fraction that a float holds
        // without rounding.
        Assert.Equal(first, clip.Pcm[..first.Length].ToArray());
    }

    /// <summary>
    /// The third value is a fragment of the expected reason. The "no data" file ends right after
    /// "WAVE", so the missing format chunk is what gets reported.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "adpcm", Wav(2, 1, 22050, 4, [1, 2, 3, 4]), "sample format 2" },
        { "data first", Wav(1, 1, 22050, 16, [0, 0], dataFirst: true), "data before the format chunk" },
        { "no samples", Wav(1, 1, 22050, 16, []), "no samples" },
        { "no data", [.. "RIFF"u8.ToArray(), 4, 0, 0, 0, .. "WAVE"u8.ToArray()], "no format chunk" },
        { "zero channels", Wav(1, 0, 22050, 16, [0, 0]), "0 channel(s)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wav_file_that_cannot_be_played_gives_no_clip_and_the_log_says_why(string name, byte[] file, string reason)
    {
        using var log = new LogCapture();

        Assert.Null(AudioClip.FromFile(name, file));

        Assert.True(log.HasError(name, reason), string.Join("\n", log.Errors));
    }
}
