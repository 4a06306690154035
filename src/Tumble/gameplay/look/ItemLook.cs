using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The picture of an item lying in a level: a bobbing disc with a halo and the pictogram of its button — a
/// stopwatch for the speed-down (blue), a double arrow for the pass-level (pink) — so it reads as something to
/// take, unlike a star.
/// </summary>
public sealed class ItemLook : Renderer
{
    public float radius = 30;
    private ItemKind _kind = ItemKind.SpeedDown;
    private float _phase;

    protected override void Awake()
    {
        if (GetComponent<PickUpItemEntity>() is { } item) _kind = item.Kind;
        _phase = (Transform.Position.X * 0.011f) % 6.28f;
    }

    protected override void Draw(DrawList list)
    {
        float t = (float)Time.TimeSinceStart;
        var p = Transform.Position + new Vector2(0, 6 * MathF.Sin(t * 3 + _phase));
        var c = Palette.Map(_kind == ItemKind.SpeedDown ? Palette.SpeedDownItem : Palette.PassLevelItem);
        if (!GameArt.Glow(list, p, radius * 2.6f, c.WithAlpha(0.6f)))
            list.Circle(p, radius * 1.8f, c.WithAlpha(0.18f), blend: BlendMode.Additive);
        list.Circle(p, radius, c);
        list.Circle(p, radius * 0.8f, Palette.Map(Palette.Backdrop));
        var w = Color.White;
        if (_kind == ItemKind.SpeedDown)
        {
            float r = radius * 0.5f;
            for (int i = 0; i < 24; i++)
            {
                float a0 = i * MathF.Tau / 24, a1 = (i + 1) * MathF.Tau / 24;
                list.Line(p + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), p + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), 4, w);
            }
            list.Line(p, p + new Vector2(0, r * 0.8f), 4, w);
            // The hand turns slowly: time itself slowed.
            float h = t * 1.2f;
            list.Line(p, p + r * 0.7f * new Vector2(MathF.Cos(h), MathF.Sin(h)), 4, c);
            list.Line(p + new Vector2(-5, r + 6), p + new Vector2(5, r + 6), 5, w);
            return;
        }
        float s = radius * 0.42f;
        for (int k = 0; k < 2; k++)
        {
            float x = -s * 0.9f + k * s * 0.9f;
            Span<ColoredVertex> v = [new(p + new Vector2(x, s), w), new(p + new Vector2(x, -s), w), new(p + new Vector2(x + s, 0), w)];
            list.Triangles(v);
        }
        list.Line(p + new Vector2(s * 1.05f, -s), p + new Vector2(s * 1.05f, s), 4, w);
    }
}
