namespace Tumble.Engine;

/// <summary>
/// A picture the game writes while it runs (a ripple, a generated mask): straight-alpha RGBA pixels, row 0 at the
/// top, drawn by its <see cref="Id"/> like any sprite. The pixel array is allocated once; writing it and calling
/// <see cref="Apply"/> marks a new version, which the backend uploads into the same GPU texture before it is next
/// drawn, so a picture rewritten every frame costs no allocation on either side. Whoever makes one releases it when
/// done with it (its object's destruction): until then the engine keeps it, and the backend its GPU texture.
/// </summary>
public sealed class RuntimeTexture
{
    /// <summary>The largest side accepted: beyond it a picture is refused rather than exhausting memory.</summary>
    public const int MaxSide = 4096;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Id { get; }

    /// <summary>Width × height pixels, row by row from the top.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Raised by every <see cref="Apply"/>; the backend compares it with the version it last uploaded.</summary>
    public int Version { get; private set; }

    private RuntimeTexture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        Id = TextureSource.Register(this);
    }

    /// <summary>A transparent picture of the given size, or null (logged) for a size that is not a picture.</summary>
    public static RuntimeTexture? Create(string name, int width, int height)
    {
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            Log.Error("runtime texture " + name + ": size " + width + " x " + height + " is not between 1 and " + MaxSide);
            return null;
        }
        return new RuntimeTexture(name, width, height);
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>The pixels were changed: upload them before the next drawing.</summary>
    public void Apply() => Version++;

    /// <summary>Released: its id draws nothing of it any more and may be another picture's.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Gives the picture up: the engine stops holding it and the backend frees its GPU texture before the next
    /// drawing. Releasing twice does nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        TextureSource.Release(this);
    }
}

/// <summary>One pixel of 8-bit channels, straight alpha.</summary>
public record struct Color32(byte R, byte G, byte B, byte A);
