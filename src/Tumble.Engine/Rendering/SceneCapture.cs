namespace Tumble.Engine;

/// <summary>
/// Pictures of the scene taken off screen: what a camera sees of the world, drawn onto a chosen background into a
/// target of the game screen's size and read back. The backend installs <see cref="Renderer"/>; a run without a
/// GPU (the headless host) has none, and <see cref="Render"/> gives nothing.
/// </summary>
public static class SceneCapture
{
    /// <summary>Draws the world as <c>camera</c> (the default view when none) sees it onto <c>background</c>.</summary>
    public static Func<Camera?, Color, PixelImage?>? Renderer { get; set; }

    public static bool Available => Renderer is not null;

    public static PixelImage? Render(Camera? camera, Color background)
    {
        var renderer = Renderer;
        if (renderer is null) return null;
        try { return renderer(camera, background); }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene capture");
            return null;
        }
    }
}

/// <summary>8-bit RGBA pixels, rows from the top, as PNG files hold them.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width × height × 4 bytes", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The first of the pixel's four bytes (red, green, blue, alpha); (0, 0) is the top-left corner.</summary>
    public int IndexOf(int x, int y) => (y * Width + x) * 4;

    /// <summary>The same pixels with alpha set to opaque: the picture as an RGB image shows it.</summary>
    public PixelImage Opaque()
    {
        var copy = (byte[])Rgba.Clone();
        for (int i = 3; i < copy.Length; i += 4) copy[i] = 255;
        return new PixelImage(Width, Height, copy);
    }

    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, Rgba);
}
