using StbImageSharp;

namespace Tumble.Tests;

/// <summary>A PNG file read back as 8-bit RGBA.</summary>
internal sealed class Png(ImageResult image)
{
    public static Png Read(string path)
    {
        using var stream = File.OpenRead(path);
        return new Png(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>(0, 0) is the top-left corner.</summary>
    public (int R, int G, int B, int A) Pixel(int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        var d = image.Data;
        return (d[i], d[i + 1], d[i + 2], d[i + 3]);
    }
}
