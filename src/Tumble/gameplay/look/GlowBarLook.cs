using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A glowing bar of its size along its local x axis: the segments of a drawn ring (violet) and the deadly edges
/// and blocks (red), which resize it through <see cref="ISized"/>.
/// </summary>
public sealed class GlowBarLook : Renderer, ISized
{
    public Vector2 size = new(40, 16);
    public Color color = Palette.Circle;
    /// <summary>The core's width as a share of the bar's thickness.</summary>
    public float core = 0.4f;

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    protected override void Draw(DrawList list) => Glow.Bar(list, Transform, size.X, MathF.Max(2, size.Y * core), Palette.Map(color));
}
