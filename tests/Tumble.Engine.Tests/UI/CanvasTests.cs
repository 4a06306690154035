/*
 * Checks how a canvas is scaled, laid out and turned into draw commands. Tests build widgets in a
 * `UiScene`, call `Draw`, and read the commands back by `DrawKind`. Widget positions and sizes are
 * in canvas units with the origin at the centre, while commands are in screen pixels with y
 * upwards. The scene's default screen is 540 × 960 against a 1080 × 1920 reference, so one canvas
 * unit is half a pixel in the expected numbers.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

[Collection("Static")]
public class CanvasTests
{
    /// <summary>
    /// Match 0 takes the width ratio, match 1 the height ratio, and values between blend them by
    /// powers. For 2160 × 1920 at 0.5 the ratios are 2 and 1, so the scale is √2 ≈ 1.414 and the
    /// canvas is 2160 / 1.414 ≈ 1527 by 1920 / 1.414 ≈ 1358.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(1080, 2340, 0f, 1f, 1080, 2340)]
    [InlineData(1080, 2000, 1f, 2000f / 1920f, 1036.8f, 1920)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f, 1527.35f, 1357.65f)]
    public void Scaler_sizes_the_canvas_from_the_reference_resolution(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiScene(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        ui.Canvas.EnsureLayout();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, ui.Canvas.Size.X, 0);
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 0);
    }

    [Fact]
    public void Widgets_are_drawn_at_their_screen_rectangle_and_follow_a_resize()
    {
        using var ui = new UiScene();
        ui.Widget<Image>(ui.Canvas.Transform, "Box", new Vector2(0, 0), new Vector2(200, 100));
        var corner = UiScene.Rect(ui.Canvas.Transform, "Corner", Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot at (1, 1) pin the box's top-right corner to the canvas's, so it has to
        // move when the screen grows.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.GameObject.AddComponent<Image>();
        ui.Draw();
        var rects = ui.Commands(DrawKind.Rect);
        // 200 × 100 units become 100 × 50 pixels around the centre (270, 480), which gives
        // 220..320 by 455..505.
        Assert.Equal(new Vector2(220, 455), rects[0].A);
        Assert.Equal(new Vector2(320, 505), rects[0].B);
        Assert.Equal(DrawSpace.Screen, rects[0].Space);
        // 100 units are 50 pixels, so the corner box starts at (540 - 50, 960 - 50).
        Assert.Equal(new Vector2(490, 910), rects[1].A);

        // At the reference size the scale is 1: the first box starts at 540 - 100 and 960 - 50,
        // the corner box at 1080 - 100 and 1920 - 100.
        Screen.SetSize(1080, 1920);
        ui.Draw();
        rects = ui.Commands(DrawKind.Rect);
        Assert.Equal(new Vector2(440, 910), rects[0].A);
        Assert.Equal(new Vector2(980, 1820), rects[1].A);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        using var ui = new UiScene();
        Assert.Equal(new Vector2(270, 480), ui.Canvas.CanvasToScreenPoint(Vector2.Zero));
        // The screen's bottom-left corner is 270 and 480 pixels from the centre; divided by the
        // scale 0.5 that is -540 and -960.
        Assert.Equal(new Vector2(-540, -960), ui.Canvas.ScreenToCanvasPoint(Vector2.Zero));
        var p = new Vector2(123, 456);
        var back = ui.Canvas.CanvasToScreenPoint(ui.Canvas.ScreenToCanvasPoint(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_sorted_canvases_above_others()
    {
        using var ui = new UiScene();
        var a = ui.Widget<Image>(ui.Canvas.Transform, "A", Vector2.Zero, new Vector2(10, 10));
        a.color = Color.Red;
        var b = ui.Widget<Image>(ui.Canvas.Transform, "B", Vector2.Zero, new Vector2(10, 10));
        b.color = Color.Green;
        // A nested canvas with its own order, placed first in the hierarchy, still draws above.
        var popup = UiScene.Rect(ui.Canvas.Transform, "Popup", Vector2.Zero, new Vector2(10, 10));
        popup.SetAsFirstSibling();
        var pc = popup.GameObject.AddComponent<Canvas>();
        // Without the override the popup would be drawn in hierarchy order, first and so beneath A
        // and B.
        pc.overrideSorting = true;
        pc.sortingOrder = 10;
        popup.GameObject.AddComponent<Image>().color = Color.Blue;
        ui.Draw();
        var colors = ui.Commands(DrawKind.Rect).Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, colors);
    }

    [Fact]
    public void Masks_clip_their_subtree_and_groups_fade_it()
    {
        using var ui = new UiScene();
        var view = UiScene.Rect(ui.Canvas.Transform, "View", Vector2.Zero, new Vector2(400, 400));
        // The mask must still clip when its own graphic is not shown.
        view.GameObject.AddComponent<Mask>().showMaskGraphic = false;
        view.GameObject.AddComponent<Image>();
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        ui.Widget<Image>(view, "Inside", Vector2.Zero, new Vector2(100, 100));
        // Spans x from 950 to 1050 in the view's units, while the view ends at 200, so the two
        // masks have no common area.
        var inner = UiScene.Rect(view, "InnerMask", new Vector2(1000, 0), new Vector2(100, 100));
        inner.GameObject.AddComponent<Mask>();
        inner.GameObject.AddComponent<Image>();
        ui.Widget<Image>(inner, "Hidden", Vector2.Zero, new Vector2(50, 50));
        ui.Draw();
        var rects = ui.Commands(DrawKind.Rect);
        // The mask's own graphic is hidden; the inner mask's graphic is drawn (clipped away by the backend);
        // what lies under the inner mask, outside the outer one, is not drawn at all.
        Assert.Equal(2, rects.Count);
        // The view's 400 units are 200 pixels around (270, 480), so the clip starts at (170, 380).
        // The first command is the "Inside" image, whose alpha the group halves from 1 to 0.5.
        Assert.Equal(new RectF(170, 380, 200, 200), rects[0].Clip);
        Assert.Equal(0.5f, rects[0].Color.A);
    }

    [Fact]
    public void Rotated_widgets_become_triangles_and_rounded_ones_a_fan()
    {
        using var ui = new UiScene();
        var img = ui.Widget<Image>(ui.Canvas.Transform, "Tilted", Vector2.Zero, new Vector2(100, 100));
        img.Transform.LocalRotation = 30;
        var round = ui.Widget<Image>(ui.Canvas.Transform, "Round", Vector2.Zero, new Vector2(200, 100));
        round.cornerRadius = 20;
        ui.Draw();
        var tris = ui.Commands(DrawKind.Triangles);
        Assert.Equal(2, tris.Count);
        // A rotated rectangle is two triangles of three vertices each.
        Assert.Equal(6, tris[0].VertexCount);
        // Every vertex of the rounded shape stays inside its rectangle (screen 220..320 × 455..505).
        foreach (var v in ui.List.Vertices.Slice(tris[1].VertexStart, tris[1].VertexCount))
        {
            // The 0.01 margin allows for float rounding at the edges.
            Assert.InRange(v.Position.X, 219.99f, 320.01f);
            Assert.InRange(v.Position.Y, 454.99f, 505.01f);
        }
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_middle()
    {
        using var ui = new UiScene();
        var img = ui.Widget<Image>(ui.Canvas.Transform, "Frame", Vector2.Zero, new Vector2(400, 200));
        // A 16-pixel border on each side cuts the 64 × 64 source into three columns and three
        // rows, hence nine sprites below. The 7 is the texture number that each of them must
        // carry.
        img.sprite = new Sprite("frame", 7, new RectF(0, 0, 64, 64), border: new Vector4(16, 16, 16, 16));
        img.type = ImageType.Sliced;
        ui.Draw();
        var sprites = ui.Commands(DrawKind.Sprite);
        Assert.Equal(9, sprites.Count);
        Assert.All(sprites, s => Assert.Equal(7, s.Texture));
        // Bottom-left corner: 16 canvas units = 8 screen pixels square, from the texture's bottom-left 16 × 16.
        var bl = sprites[0];
        // The source rectangle counts y from the top, so the bottom row starts at 64 - 16 = 48.
        Assert.Equal(new RectF(0, 48, 16, 16), bl.Source);
        var centre = Vector2.Transform(Vector2.Zero, bl.Transform);
        // The frame is 200 × 100 pixels, with its lower left at (170, 430); the centre of an
        // 8-pixel corner lies 4 further in each way.
        Assert.Equal(new Vector2(170 + 4, 430 + 4), centre);
        // The transform maps a unit square to the piece, so the image of the unit x vector has the
        // drawn width.
        Assert.Equal(8, Vector2.TransformNormal(Vector2.UnitX, bl.Transform).X, 3);
    }
}
