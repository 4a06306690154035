using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A spinning saw in the hazard red: a hot core, a dark hub and a ring of sharp teeth that turns on its own, so a
/// moving or waiting hazard reads as deadly at a glance. Drawn at <see cref="radius"/> on the object's position.
/// </summary>
public sealed class SawLook : Renderer
{
    public float radius = 30;
    public int teeth = 9;
    public float spin = 240;
    public Color color = Palette.Hazard;
    private float _turn;

    protected override void Update() => _turn = (_turn + spin * Time.DeltaTime) % 360f;

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        HazardOutline.Ring(list, Transform.Position, radius * 1.18f);
        var p = Transform.Position;
        if (!GameArt.Glow(list, p, radius * 2.6f, color.WithAlpha(0.55f)))
            list.Circle(p, radius * 1.8f, color.WithAlpha(0.15f), blend: BlendMode.Additive);
        int n = Math.Max(3, teeth);
        ref var cmd = ref list.AddTriangles(n * 3, out var v);
        float a0 = _turn * MathF.PI / 180f;
        float step = MathF.Tau / n;
        var tip = Color.Lerp(color, Color.White, 0.35f);
        for (int i = 0; i < n; i++)
        {
            float a = a0 + i * step;
            // Each tooth leans forward in the turn: its tip is ahead of its base.
            v[i * 3] = new ColoredVertex(p + Polar(a, radius * 0.78f), color);
            v[i * 3 + 1] = new ColoredVertex(p + Polar(a + step * 0.8f, radius * 0.78f), color);
            v[i * 3 + 2] = new ColoredVertex(p + Polar(a + step * 0.95f, radius * 1.08f), tip);
        }
        list.Circle(p, radius * 0.8f, color);
        list.Circle(p, radius * 0.5f, new Color(0.25f, 0.02f, 0.06f));
        list.Circle(p, radius * 0.22f, Color.Lerp(color, Color.White, 0.6f));
    }

    private static Vector2 Polar(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);
}
