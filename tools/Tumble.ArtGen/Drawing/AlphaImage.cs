using System.Numerics;

namespace Tumble.ArtGen.Drawing;

/// <summary>
/// A white picture described by its alpha alone: the game tints white sprites to any colour, and white in every
/// pixel keeps filtered edges from darkening.
/// </summary>
public sealed class AlphaImage
{
    public AlphaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Alpha = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Alpha { get; }

    public float this[int x, int y]
    {
        get => Alpha[y * Width + x];
        set => Alpha[y * Width + x] = value;
    }

    /// <summary>The point at the middle of pixel (x, y): origin at the picture's centre, y up.</summary>
    public Vector2 PointAt(float x, float y) => new(x - Width / 2f, Height / 2f - y);

    /// <summary>The share of each pixel inside the shape, from <paramref name="samples"/>² samples per pixel.</summary>
    public static AlphaImage Fill(int width, int height, Shape shape, int samples = 4)
    {
        var image = new AlphaImage(width, height);
        float step = 1f / samples;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int hits = 0;
            for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                if (shape(image.PointAt(x + (i + 0.5f) * step, y + (j + 0.5f) * step)) <= 0) hits++;
            image[x, y] = hits / (float)(samples * samples);
        }
        return image;
    }

    /// <summary>Alpha as a function of the distance from the centre, in pixels.</summary>
    public static AlphaImage Radial(int width, int height, Func<float, float> alphaAtDistance)
    {
        var image = new AlphaImage(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            image[x, y] = Math.Clamp(alphaAtDistance(image.PointAt(x + 0.5f, y + 0.5f).Length()), 0, 1);
        return image;
    }

    /// <summary>The shape with a soft halo: its alpha blurred by <paramref name="sigma"/> pixels, laid under it at <paramref name="strength"/>.</summary>
    public AlphaImage WithGlow(float sigma, float strength)
    {
        var halo = Blur(sigma);
        var result = new AlphaImage(Width, Height);
        for (int i = 0; i < Alpha.Length; i++)
        {
            float g = Math.Clamp(halo.Alpha[i] * strength, 0, 1);
            result.Alpha[i] = 1 - (1 - Alpha[i]) * (1 - g);
        }
        return result;
    }

    /// <summary>A separable Gaussian blur; outside the picture counts as transparent.</summary>
    public AlphaImage Blur(float sigma)
    {
        int radius = (int)MathF.Ceiling(sigma * 3);
        var kernel = new float[radius * 2 + 1];
        float sum = 0;
        for (int i = -radius; i <= radius; i++) sum += kernel[i + radius] = MathF.Exp(-i * i / (2 * sigma * sigma));
        for (int i = 0; i < kernel.Length; i++) kernel[i] /= sum;

        var across = new AlphaImage(Width, Height);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float a = 0;
            for (int k = -radius; k <= radius; k++)
            {
                int sx = x + k;
                if (sx >= 0 && sx < Width) a += this[sx, y] * kernel[k + radius];
            }
            across[x, y] = a;
        }
        var result = new AlphaImage(Width, Height);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float a = 0;
            for (int k = -radius; k <= radius; k++)
            {
                int sy = y + k;
                if (sy >= 0 && sy < Height) a += across[x, sy] * kernel[k + radius];
            }
            result[x, y] = a;
        }
        return result;
    }
}
