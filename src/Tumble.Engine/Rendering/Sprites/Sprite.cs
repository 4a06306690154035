using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// A picture inside a texture: the texture id, the source rectangle in pixels (origin at the texture's top-left),
/// how many pixels make one world unit, the pivot (0..1 from the bottom-left; (0.5, 0.5) is the centre) and, for
/// 9-slicing, the border widths in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int texture, RectF rect, float pixelsPerUnit = 1f, Vector2? pivot = null, Vector4 border = default)
    {
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    /// <summary>The whole of a registered texture as one picture; null when the id is unknown (a picture that did not load).</summary>
    public static Sprite? WholeTexture(string name, int texture)
    {
        if (texture == TextureSource.White || !TextureSource.TryGetSize(texture, out int w, out int h)) return null;
        return new Sprite(name, texture, new RectF(0, 0, w, h));
    }

    public string Name { get; }
    public int Texture { get; }
    public RectF Rect { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }

    /// <summary>The natural size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Width over height of the source rectangle (1 for an empty one).</summary>
    public float Aspect => Rect.Height > 0 ? Rect.Width / Rect.Height : 1f;

    /// <summary>
    /// The local part of a sprite command's transform: the command's unit quad (−0.5..0.5) scaled to
    /// <paramref name="size"/> with the pivot at the origin, mirrored about the pivot when flipped.
    /// </summary>
    public Matrix3x2 Quad(Vector2 size, bool flipX = false, bool flipY = false) =>
        Matrix3x2.CreateTranslation(0.5f - Pivot.X, 0.5f - Pivot.Y)
        * Matrix3x2.CreateScale(flipX ? -size.X : size.X, flipY ? -size.Y : size.Y);

    public override string ToString() => "Sprite " + Name;
}
