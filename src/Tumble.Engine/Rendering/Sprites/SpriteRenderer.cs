using System.Numerics;

namespace Tumble.Engine;

/// <summary>Draws one sprite at its transform, tinted, optionally flipped about its pivot.</summary>
public sealed class SpriteRenderer : MaterialRenderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    /// <summary>Size in world units; (0, 0) draws the sprite at its natural size (pixels ÷ pixels per unit).</summary>
    public Vector2 size;

    /// <summary>The size the sprite is drawn at, before the transform's scale.</summary>
    public Vector2 DrawSize => sprite is null ? Vector2.Zero : size == Vector2.Zero ? sprite.Size : size;

    protected internal override void Draw(DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Texture = s.Texture;
        c.Source = s.Rect;
        c.Transform = s.Quad(DrawSize, flipX, flipY) * Transform.LocalToWorld;
        c.Color = color * MaterialTint;
        ApplyMaterial(ref c);
    }
}
