/*
 * Turns an atlas PNG into a larger opaque PNG for viewing. Decode unpacks the picture to RGBA
 * rows, then OnBackground blends a fixed background with white on the left and a tint on the
 * right, using only the alpha of each source pixel. The caller supplies the width and height,
 * which must match the picture because Decode does not read them from its header.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tumble.Engine;

namespace Tumble.ArtGen.Art;

/// <summary>The atlas laid over the game's dark background, left half plain, right half tinted, enlarged, to judge it by eye.</summary>
public static class Preview
{
    public static byte[] OnBackground(byte[] atlasPng, int width, int height, int zoom = 2)
    {
        var rgba = Decode(atlasPng, width, height);
        int outWidth = width * 2 * zoom, outHeight = height * zoom;
        var output = new byte[outWidth * outHeight * 4];
        (float R, float G, float B) background = (0.03f, 0.03f, 0.07f), tint = (0.35f, 0.85f, 1f);
        for (int y = 0; y < outHeight; y++)
        for (int x = 0; x < outWidth; x++)
        {
            bool tinted = x >= width * zoom;
            // Integer division repeats each source pixel zoom times both ways. With width 256 and
            // zoom 2, x = 3 and x = 515 both read column 1.
            int sx = (tinted ? x - width * zoom : x) / zoom, sy = y / zoom;
            float a = rgba[(sy * width + sx) * 4 + 3] / 255f;
            var t = tinted ? tint : (1f, 1f, 1f);
            int o = (y * outWidth + x) * 4;
            // Alpha 0 leaves the background, whose bytes are cut down to 7, 7, 17; alpha 1 gives
            // the full tint.
            output[o] = (byte)(255 * (background.R + (t.Item1 - background.R) * a));
            output[o + 1] = (byte)(255 * (background.G + (t.Item2 - background.G) * a));
            output[o + 2] = (byte)(255 * (background.B + (t.Item3 - background.B) * a));
            output[o + 3] = 255;
        }
        return PngEncoder.Encode(outWidth, outHeight, output);
    }

    /// <summary>Reads back a picture this tool wrote: one IDAT chunk, RGBA rows with their filters undone.</summary>
    private static byte[] Decode(byte[] png, int width, int height)
    {
        int at = 8;
        byte[]? data = null;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") data = png[(at + 8)..(at + 8 + length)];
            // Steps over length, type, data and CRC, which is 12 bytes besides the data; the
            // 13-byte IHDR moves at from 8 to 33. The CRC is not checked.
            at += 12 + length;
        }
        using var z = new ZLibStream(new MemoryStream(data!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * 4;
        var result = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each unpacked row is one filter byte followed by stride bytes of pixels, hence
            // stride + 1.
            byte filter = bytes[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from result, where the filter is already undone, so rows must
                // run downwards and bytes left to right. Left means the same channel one pixel
                // back, four bytes; outside the picture counts as 0.
                int left = i >= 4 ? result[y * stride + i - 4] : 0;
                int up = y > 0 ? result[(y - 1) * stride + i] : 0;
                int upLeft = i >= 4 && y > 0 ? result[(y - 1) * stride + i - 4] : 0;
                int p = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                result[y * stride + i] = (byte)(bytes[y * (stride + 1) + 1 + i] + p);
            }
        }
        return result;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
