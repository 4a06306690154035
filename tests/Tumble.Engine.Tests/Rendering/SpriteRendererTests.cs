/*
 * Checks what a SpriteRenderer puts into a frame's draw commands: where the quad lands, its size,
 * its tint and its place in the order. Each test creates a Drawing first, adds renderers to
 * objects, sets their fields, then runs one frame and reads the commands back. Positions are
 * checked by sending points of a unit quad, from -0.5 to 0.5 on each axis, through the command's
 * transform, so the result counts and not how the matrix was put together.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class SpriteRendererTests
{
    // 32 × 16 pixels at 2 pixels per unit: 16 × 8 units before the transform.
    private static Sprite MakeSprite(Vector2? pivot = null) => new("box", 7, new RectF(10, 20, 32, 16), 2f, pivot);

    /// <summary>
    /// Insists on exactly one command, so a renderer that draws nothing or draws twice fails here
    /// and not in a later, less clear assertion.
    /// </summary>
    private static DrawCommand DrawOne(SpriteRenderer renderer, Drawing drawing)
    {
        var commands = drawing.Frame();
        Assert.Equal(1, commands.Length);
        return commands[0];
    }

    /// <summary>
    /// A flip mirrors about the pivot, not about the middle of the quad. In the last row the corner
    /// (-0.5, 0.5) with pivot (1, 0) is local (-16, 8); flipX turns it into (16, 8), which lands at
    /// (100 - 16, 50 + 32) = (84, 82).
    /// </summary>
    public static TheoryData<float, float, bool, bool, float, float, float, float> Corners => new()
    {
        // pivot, flips, a corner of the command's unit quad, where it lands in the world
        { 0.5f, 0.5f, false, false, 0.5f, 0.5f, 92, 66 },
        { 0f, 0f, false, false, 0.5f, 0.5f, 84, 82 },
        { 0f, 0f, false, false, -0.5f, -0.5f, 100, 50 },
        { 0.5f, 0.5f, true, false, 0.5f, 0.5f, 92, 34 },
        { 0.5f, 0.5f, false, true, 0.5f, 0.5f, 108, 66 },
        { 1f, 0f, true, false, -0.5f, 0.5f, 84, 82 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_quad_lands_through_pivot_flip_and_transform(float px, float py, bool flipX, bool flipY, float qx, float qy, float wx, float wy)
    {
        var drawing = new Drawing();
        // Rotated a quarter turn and doubled: a local (x, y) lands at (100 - 2y, 50 + 2x).
        var r = Drawing.Object("s", new Vector2(100, 50), 90, new Vector2(2, 2)).AddComponent<SpriteRenderer>();
        r.sprite = MakeSprite(new Vector2(px, py));
        r.flipX = flipX;
        r.flipY = flipY;

        var c = DrawOne(r, drawing);

        Assert.Equal(DrawKind.Sprite, c.Kind);
        Assert.Equal(7, c.Texture);
        Assert.Equal(new RectF(10, 20, 32, 16), c.Source);
        Approx.Equal(new Vector2(wx, wy), Vector2.Transform(new Vector2(qx, qy), c.Transform));
    }

    [Fact]
    public void An_explicit_size_replaces_the_natural_one()
    {
        var drawing = new Drawing();
        var r = Drawing.Object("s", new Vector2(100, 50), 90, new Vector2(2, 2)).AddComponent<SpriteRenderer>();
        r.sprite = MakeSprite();
        Assert.Equal(new Vector2(16, 8), r.DrawSize);
        // The quad's corner is now at local (20, 10), which lands at (100 - 20, 50 + 40) = (80,
        // 90).
        r.size = new Vector2(40, 20);

        var c = DrawOne(r, drawing);

        Approx.Equal(new Vector2(80, 90), Vector2.Transform(new Vector2(0.5f, 0.5f), c.Transform));
        // With no pivot given the quad's middle sits on the object, and a new size must not shift
        // it.
        Approx.Equal(new Vector2(100, 50), Vector2.Transform(Vector2.Zero, c.Transform));
    }

    [Fact]
    public void Tint_is_the_colour_times_the_material_colour_and_alpha()
    {
        var drawing = new Drawing();
        var r = Drawing.Object("s").AddComponent<SpriteRenderer>();
        r.sprite = MakeSprite();
        r.color = new Color(1, 0.5f, 0.5f);
        r.sharedMaterial = new Material { Color = new Color(0.5f, 1, 1) };
        r.sharedMaterial.SetFloat("_Alpha", 0.5f);

        var c = DrawOne(r, drawing);

        // Red is 1 × 0.5, green and blue are 0.5 × 1, and _Alpha halves the opaque alpha.
        Approx.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c.Color);
        Assert.Equal(BlendMode.Alpha, c.Blend);
    }

    [Fact]
    public void Sorting_layer_order_and_space_come_from_the_renderer()
    {
        var drawing = new Drawing();
        var front = Drawing.Object("front").AddComponent<SpriteRenderer>();
        front.sprite = new Sprite("front", 1, new RectF(0, 0, 4, 4));
        front.sortingLayer = 2;
        var back = Drawing.Object("back").AddComponent<SpriteRenderer>();
        back.sprite = new Sprite("back", 2, new RectF(0, 0, 4, 4));
        back.sortingLayer = 2;
        back.orderInLayer = -1;
        var hud = Drawing.Object("hud").AddComponent<SpriteRenderer>();
        hud.sprite = new Sprite("hud", 3, new RectF(0, 0, 4, 4));
        hud.space = DrawSpace.Screen;
        hud.sortingLayer = -5;
        // Without a sprite it must add no command, so the frame below holds three commands for
        // four renderers.
        var none = Drawing.Object("none").AddComponent<SpriteRenderer>();

        var commands = drawing.Frame();

        // Order -1 puts back before front within layer 2, although front was created first. The
        // hud comes last in spite of its layer -5, because space counts before layer.
        Assert.Equal([2, 1, 3], commands.ToArray().Select(c => c.Texture));
        Assert.Equal([DrawSpace.World, DrawSpace.World, DrawSpace.Screen], commands.ToArray().Select(c => c.Space));
        Assert.Null(none.sprite);
    }
}
