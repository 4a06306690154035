/*
 * Encode checks the size, then writes the signature and the IHDR, IDAT and IEND chunks in that
 * order. For each row it has Filter try the five filters and passes the best result to one zlib
 * stream, whose output becomes the IDAT data. WriteChunk frames each chunk and computes its
 * checksum with Crc32 and the table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumble.ArtGen.Png;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG: each row takes whichever of the five row filters leaves the smallest sum of
/// bytes (the usual heuristic), the rows are deflated into one IDAT chunk, every chunk carries its CRC-32.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary><paramref name="rgba"/> holds width × height pixels, rows from the top, four bytes each (straight alpha).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        // The row slices below rely on this exact length; a 2 × 3 picture needs 24 bytes.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay 0, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(png, "IHDR", header);

        int stride = width * 4;
        // Starts as zeros, which is how PNG defines the row above the first one.
        var previous = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride + 1];
        using var pixels = new MemoryStream();
        // The block must end before pixels is read: disposing the stream writes out the last
        // compressed data and the zlib checksum.
        using (var z = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                long bestScore = long.MaxValue;
                for (byte filter = 0; filter < 5; filter++)
                {
                    long score = Filter(filter, row, previous, candidate);
                    // On a tie the lower filter number stays. Filter 0 always beats the starting
                    // score, so best is filled anew for each row.
                    if (score >= bestScore) continue;
                    bestScore = score;
                    best[0] = filter;
                    candidate.CopyTo(best, 1);
                }
                z.Write(best);
                // Keeps the unfiltered row, because a decoder predicts from restored bytes.
                row.CopyTo(previous);
            }
        }
        WriteChunk(png, "IDAT", pixels.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Filters one row into <paramref name="output"/>; the score is the sum of the bytes read as signed.</summary>
    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above[i];
            int upLeft = i >= 4 ? above[i - 4] : 0;
            int predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The difference wraps to a byte: 5 - 10 is stored as 251, and scores 5 when read as
            // signed.
            byte b = (byte)(row[i] - predicted);
            output[i] = b;
            // Widened to int first, since Math.Abs on an sbyte throws for -128.
            score += Math.Abs((int)(sbyte)b);
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b, then c; decoders depend
    /// on that order. For 50, 60, 55 the estimate is 55, so c is chosen.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Feeding the first result into the
        // second call treats both spans as one run, so the inversion comes only at the end.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through the reflected CRC-32 polynomial bit by bit,
    /// which lets Crc32 take a whole byte per step. For n = 128, seven shifts leave 1 and the
    /// eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
