using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The picture of a gate: an orange bar between two bright posts with rings drifting off both faces, so a
/// gate reads as a passage and not as a surface. Both gates of a pair share the colour of <see cref="color"/>.
/// </summary>
public sealed class GateLook : Renderer
{
    public const int Rings = 3;

    public Color color = Palette.Gate;
    private GateGeometricLine? _gate;
    private float _pulse;

    protected override void Awake() => _gate = GetComponent<GateGeometricLine>();

    protected override void Update()
    {
        _pulse = MathF.Max(0, _pulse - Time.DeltaTime * 3);
        if (_gate is not null && (_gate.bCollision || (_gate.brother.IsAlive() && _gate.brother!.bCollision))) _pulse = 1;
    }

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        if (_gate is null) return;
        float half = _gate.size.X * 0.5f;
        var c = Color.Lerp(color, Color.White, _pulse * 0.7f);
        Glow.Bar(list, Transform, _gate.size.X, MathF.Max(4, _gate.size.Y * 0.4f), c.WithAlpha(0.8f));
        Glow.Dot(list, Transform.TransformPoint(new Vector2(-half, 0)), 9, c);
        Glow.Dot(list, Transform.TransformPoint(new Vector2(half, 0)), 9, c);
        float t = (float)Time.TimeSinceStart;
        for (int i = 0; i < Rings; i++)
        {
            float k = (t * 0.8f + i / (float)Rings) % 1f;
            float w = half * (1 - 0.35f * k), off = 10 + 34 * k;
            var a = c.WithAlpha(0.45f * (1 - k));
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                list.Line(Transform.TransformPoint(new Vector2(-w, side * off)), Transform.TransformPoint(new Vector2(w, side * off)), 3, a, BlendMode.Additive);
        }
    }
}
