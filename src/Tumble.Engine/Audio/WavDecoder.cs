/*
 * Turns the bytes of a WAVE file into interleaved floats in one forward pass. Decode checks the
 * file signature, then walks the chunks, remembering what the format chunk says until it meets the
 * data chunk. It hands that chunk to Samples, which checks the layout and converts each value. A
 * refusal at any step returns null with a reason in the error text, and a success leaves that text
 * null.
 */
using System.Buffers.Binary;

namespace Tumble.Engine;

/// <summary>
/// Reads RIFF/WAVE files into samples in memory: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or
/// in the extensible header. Anything else is refused with the reason, never guessed at.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The size field at bytes 4 to 7 is not compared, so a file whose stated length is wrong still
    /// passes.
    /// </summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>The samples as interleaved floats, or null with <paramref name="error"/> saying why.</summary>
    public static float[]? Decode(ReadOnlySpan<byte> bytes, out int channels, out int frequency, out string? error)
    {
        channels = frequency = 0;
        if (!LooksLikeWav(bytes))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        ushort format = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes eight bytes, so a shorter tail ends the walk. Each pass moves
        // forward by at least those eight, so even a chunk of size zero cannot stall it.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A chunk may claim more than the file holds; a data chunk cut short by a broken copy keeps what is there.
            int available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    error = "format chunk too short";
                    return null;
                }
                var fmt = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast so that a huge unsigned rate cannot turn negative;
                // Samples then refuses it as out of range.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible header keeps the actual format code in the first two bytes of its
                // sub-format, at offset 24. A chunk too short to hold it keeps the extensible
                // code, which Samples refuses.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "data before the format chunk";
                    return null;
                }
                // The first data chunk ends the walk, so nothing after it is read.
                return Samples(bytes.Slice(body, available), format, bits, channels, frequency, out error);
            }
            // Chunks are padded to an even length.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(bytes.Length - body));
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static float[]? Samples(ReadOnlySpan<byte> data, ushort format, ushort bits, int channels, int frequency, out string? error)
    {
        // Must come before the frame count below, which divides by the channel count.
        if (channels is <= 0 or > 8 || frequency is <= 0 or > 384000)
        {
            error = $"{channels} channel(s) at {frequency} Hz";
            return null;
        }
        int width = bits / 8;
        bool supported = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : format == FormatFloat && bits == 32;
        if (!supported)
        {
            error = $"sample format {format} with {bits} bits is not decoded (PCM 8/16/24/32 and float 32 are)";
            return null;
        }
        // Only whole frames count: 10 bytes of 16-bit stereo at 4 bytes a frame give 2 frames, and
        // the last 2 bytes are dropped.
        int frames = data.Length / (width * channels);
        if (frames == 0)
        {
            error = "no samples";
            return null;
        }
        var pcm = new float[frames * channels];
        for (int i = 0; i < pcm.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 about 0.992. The
            // 24-bit case builds the value in the top three bytes and shifts back down to carry
            // the sign: FF FF FF becomes -1 before scaling.
            pcm[i] = format == FormatFloat
                ? Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        error = null;
        return pcm;
    }
}
