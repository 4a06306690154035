using System.Numerics;

namespace Tumble.Engine.UI;

public enum ImageType { Simple, Sliced }

/// <summary>
/// A coloured rectangle, optionally with rounded corners, or a picture stretched over the rectangle, or a picture
/// sliced into nine parts whose corners keep their size (a panel frame).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>A picture by name, looked up through <see cref="SpriteLibrary"/> when <see cref="sprite"/> is empty.</summary>
    public string? spriteName;
    public ImageType type = ImageType.Simple;
    /// <summary>Corner radius in canvas units, for images without a picture.</summary>
    public float cornerRadius;
    public bool fillCenter = true;
    /// <summary>Canvas units per texture pixel of a sliced picture's border.</summary>
    public float pixelsPerUnitMultiplier = 1;

    public Sprite? ActiveSprite => sprite ??= SpriteLibrary.Get(spriteName);

    /// <summary>Sizes the rectangle to the picture's pixels.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null || RectTransform is null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, s.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, s.Rect.Height);
    }

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        var s = ActiveSprite;
        if (s is null)
        {
            if (cornerRadius > 0) UIDraw.FillRoundedRect(list, toScreen, rect, cornerRadius, color);
            else UIDraw.FillRect(list, toScreen, rect, color);
            return;
        }
        if (type == ImageType.Sliced && s.Border != Vector4.Zero) DrawSliced(list, toScreen, rect, s, color);
        else UIDraw.SpriteRect(list, toScreen, rect, s.Texture, s.Rect, color);
    }

    private void DrawSliced(DrawList list, in Matrix3x2 toScreen, RectF rect, Sprite s, Color color)
    {
        float k = pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1;
        // Display borders: left, bottom, right, top; shrunk together when the rectangle is smaller than they are.
        float l = s.Border.X * k, b = s.Border.Y * k, r = s.Border.Z * k, t = s.Border.W * k;
        if (l + r > rect.Width && l + r > 0) { float f = rect.Width / (l + r); l *= f; r *= f; }
        if (b + t > rect.Height && b + t > 0) { float f = rect.Height / (b + t); b *= f; t *= f; }
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        var src = s.Rect;
        // Source rows run top-down in the texture; display rows run bottom-up.
        Span<float> sx = [src.X, src.X + s.Border.X, src.XMax - s.Border.Z, src.XMax];
        Span<float> sy = [src.YMax, src.YMax - s.Border.Y, src.Y + s.Border.W, src.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var part = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new RectF(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (source.Width <= 0 || source.Height <= 0) continue;
                UIDraw.SpriteRect(list, toScreen, part, s.Texture, source, color);
            }
        }
    }
}

/// <summary>A graphic that draws nothing and still catches pointer rays: an invisible hit area.</summary>
public class RaycastArea : Graphic
{
    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color) { }
}
