using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A wanderer's look: a spiral shell in hot red ringed with spikes, on a low body with two stalk eyes that look
/// where it crawls. The spikes and the colour say "do not touch"; the eyes make its direction readable.
/// </summary>
public sealed class SnailLook : Renderer
{
    public float radius = 34;
    public Color color = Palette.Hazard;
    private snail? _snail;
    private float _time;

    protected override void Update() => _time += Time.DeltaTime;

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        _snail ??= GetComponent<snail>();
        var p = Transform.Position;
        var facing = _snail is not null && _snail.dir != Vector2.Zero ? _snail.dir : Vector2.UnitX;
        var side = new Vector2(-facing.Y, facing.X);
        HazardOutline.Ring(list, p, radius * 1.45f);
        if (!GameArt.Glow(list, p, radius * 2.4f, color.WithAlpha(0.5f)))
            list.Circle(p, radius * 1.7f, color.WithAlpha(0.15f), blend: BlendMode.Additive);
        // The body: a soft slug shape under the shell, longer towards the head.
        var body = new Color(0.55f, 0.08f, 0.16f);
        list.Line(p - facing * radius * 0.9f - side * radius * 0.55f, p + facing * radius * 1.25f - side * radius * 0.55f, radius * 0.55f, body);
        // Spikes all round the shell.
        const int Spikes = 10;
        ref var cmd = ref list.AddTriangles(Spikes * 3, out var v);
        float wobble = MathF.Sin(_time * 6) * 0.06f;
        for (int i = 0; i < Spikes; i++)
        {
            float a = i * MathF.Tau / Spikes + wobble;
            var dirA = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var dirL = new Vector2(MathF.Cos(a - 0.22f), MathF.Sin(a - 0.22f));
            var dirR = new Vector2(MathF.Cos(a + 0.22f), MathF.Sin(a + 0.22f));
            v[i * 3] = new ColoredVertex(p + dirL * radius * 0.85f, color);
            v[i * 3 + 1] = new ColoredVertex(p + dirR * radius * 0.85f, color);
            v[i * 3 + 2] = new ColoredVertex(p + dirA * radius * 1.35f, Color.White.WithAlpha(0.9f));
        }
        list.Circle(p, radius * 0.9f, color);
        // The spiral of the shell, from the rim to the centre.
        var prev = p + Polar(0, radius * 0.8f);
        for (int i = 1; i <= 24; i++)
        {
            float t = i / 24f;
            var q = p + Polar(t * MathF.Tau * 2f, radius * 0.8f * (1 - t * 0.9f));
            list.Line(prev, q, 3, new Color(0.3f, 0.0f, 0.05f));
            prev = q;
        }
        // Stalk eyes ahead of the shell.
        var head = p + facing * radius * 1.2f - side * radius * 0.35f;
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = head + facing * radius * 0.35f + side * (s * radius * 0.28f + radius * 0.35f);
            list.Line(head, eye, 3, body);
            list.Circle(eye, radius * 0.16f, Color.White);
            list.Circle(eye + facing * radius * 0.05f, radius * 0.08f, Color.Black);
        }
    }

    private static Vector2 Polar(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);
}
