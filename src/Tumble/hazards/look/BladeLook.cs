/*
 * Draws the blade afresh on each call from the object's position and right axis, so it turns with
 * the object without keeping any geometry. An outline and a glowing bar come first, then a row of
 * teeth along each long side, then the pivot dot.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A spinner's blade: a glowing red bar of <see cref="length"/> along the object's x axis with a serrated edge and
/// a bright pivot, turning with its object.
/// </summary>
public sealed class BladeLook : Renderer
{
    public float length = 300;
    public float width = 16;
    public Color color = Palette.Hazard;

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        HazardOutline.Bar(list, Transform.Position - Transform.Right * length * 0.5f, Transform.Position + Transform.Right * length * 0.5f, width);
        Glow.Bar(list, Transform, length, width * 0.6f, color);
        var right = Transform.Right;
        var up = new Vector2(-right.Y, right.X);
        var c = Transform.Position;
        // Length 300 gives 8 teeth of 37.5 each; the minimum of 2 keeps the division for step
        // valid on short blades.
        int teeth = Math.Max(2, (int)(length / 36));
        // Six vertices per tooth position: one triangle on each side of the bar.
        ref var cmd = ref list.AddTriangles(teeth * 6, out var v);
        float half = length * 0.5f;
        float step = length / teeth;
        var tip = Color.Lerp(color, Color.White, 0.3f);
        for (int i = 0; i < teeth; i++)
        {
            var a = c + right * (-half + i * step);
            var b = a + right * step;
            var m = (a + b) * 0.5f;
            // At width 16 a tooth's base lies 4.8 from the axis and its tip 14.4.
            v[i * 6] = new ColoredVertex(a + up * width * 0.3f, color);
            v[i * 6 + 1] = new ColoredVertex(b + up * width * 0.3f, color);
            v[i * 6 + 2] = new ColoredVertex(m + up * width * 0.9f, tip);
            v[i * 6 + 3] = new ColoredVertex(a - up * width * 0.3f, color);
            v[i * 6 + 4] = new ColoredVertex(b - up * width * 0.3f, color);
            v[i * 6 + 5] = new ColoredVertex(m - up * width * 0.9f, tip);
        }
        Glow.Dot(list, c, width * 0.7f, Color.Lerp(color, Color.White, 0.5f));
    }
}
