/*
 * Builds a one-colour picture by filling an RGBA buffer, four bytes per pixel, and encoding it as
 * PNG.
 */
using Tumble.Engine;

namespace Tumble.Content;

/// <summary>Solid-colour RGBA pictures, for placeholder pictures in the content folder.</summary>
public static class PlaceholderPng
{
    public static byte[] Solid(int width, int height, uint rgba)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The highest byte is red: 0xFF8000C0 is stored as FF, 80, 00, C0.
            pixels[i] = (byte)(rgba >> 24);
            pixels[i + 1] = (byte)(rgba >> 16);
            pixels[i + 2] = (byte)(rgba >> 8);
            pixels[i + 3] = (byte)rgba;
        }
        return PngEncoder.Encode(width, height, pixels);
    }
}
