/*
 * Draws the star anew each frame from the clock, so the only stored state is a phase taken from
 * its position in Awake. That phase offsets both pulse and spin, which keeps neighbouring stars
 * out of step. The halo comes from the atlas sprite, or from two plain circles when Glow reports
 * there is none.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A pulsing golden star with a soft halo.</summary>
public sealed class StarLook : Renderer
{
    public float radius = 26;
    private float _phase;

    protected override void Awake() => _phase = (Transform.Position.X * 0.013f + Transform.Position.Y * 0.007f) % 6.28f;

    protected override void Draw(DrawList list)
    {
        var p = Transform.Position;
        var starColour = Palette.Map(Palette.Star);
        float pulse = 1 + 0.12f * MathF.Sin((float)Time.TimeSinceStart * 5f + _phase);
        var star = GetComponent<StarEntity>();
        float r = radius * pulse * (star is { IsBig: true } ? 1.6f : 1f);
        if (!GameArt.Glow(list, p, r * 2.8f, starColour.WithAlpha(0.7f)))
        {
            list.Circle(p, r * 2.2f, starColour.WithAlpha(0.12f), blend: BlendMode.Additive);
            list.Circle(p, r * 1.3f, starColour.WithAlpha(0.25f), blend: BlendMode.Additive);
        }
        Span<ColoredVertex> v = stackalloc ColoredVertex[30];
        float spin = (float)Time.TimeSinceStart * 0.8f + _phase;
        for (int i = 0; i < 5; i++)
        {
            // Arms are 72 degrees apart with inner corners 36 degrees to each side, so neighbours
            // share a corner and the outline closes. Two triangles per arm give 5 * 6 = 30
            // vertices, the size of the buffer.
            float a0 = spin + i * MathF.Tau / 5, a1 = a0 + MathF.Tau / 10, a2 = a0 - MathF.Tau / 10;
            var tip = p + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var inner1 = p + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 0.45f;
            var inner2 = p + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r * 0.45f;
            v[i * 6 + 0] = new(p, Color.White); v[i * 6 + 1] = new(inner2, starColour); v[i * 6 + 2] = new(tip, starColour);
            v[i * 6 + 3] = new(p, Color.White); v[i * 6 + 4] = new(tip, starColour); v[i * 6 + 5] = new(inner1, starColour);
        }
        list.Triangles(v);
    }
}
