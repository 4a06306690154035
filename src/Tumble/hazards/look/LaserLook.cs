using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A laser's look: a dark emitter with a red eye; a firing beam is a wide hot glow with a white core that
/// shimmers; in the warning time before it fires a thin dashed line blinks along the path and the eye swells, so
/// the player sees where and when it will strike.
/// </summary>
public sealed class LaserLook : Renderer
{
    public Color color = Palette.Hazard;
    private Laser? _laser;
    private float _time;

    protected override void Update() => _time += Time.DeltaTime;

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        // The laser may join the object after its look: found on first draw.
        _laser ??= GetComponent<Laser>();
        if (_laser is null) return;
        var p = Transform.Position;
        var dir = Transform.Right;
        var side = new Vector2(-dir.Y, dir.X);
        var end = p + dir * _laser.distance;
        if (_laser.Firing && _laser.distance > 0)
        {
            float shimmer = 1 + 0.15f * MathF.Sin(_time * 40);
            HazardOutline.Bar(list, p, end, 14);
            list.Line(p, end, 44 * shimmer, color.WithAlpha(0.12f), BlendMode.Additive);
            list.Line(p, end, 22 * shimmer, color.WithAlpha(0.35f), BlendMode.Additive);
            list.Line(p, end, 10, color);
            list.Line(p, end, 4, Color.Lerp(color, Color.White, 0.85f));
            Glow.Dot(list, end, 14 * shimmer, Color.Lerp(color, Color.White, 0.4f));
        }
        else if (_laser.Warning && _laser.distance > 0)
        {
            // Dashes that blink faster as the shot nears.
            float left = _laser.onTime + _laser.offTime - _laser.CycleTime;
            // With reduced flashing the dashes stay lit and brighten towards the shot instead.
            bool gentle = AccessSettings.ReducedFlashing;
            bool on = gentle || MathF.Sin(_time * (12 + 30 * (1 - left / MathF.Max(0.01f, _laser.warnTime)))) > -0.2f;
            float dashAlpha = gentle ? 0.35f + 0.45f * (1 - left / MathF.Max(0.01f, _laser.warnTime)) : 0.8f;
            if (on)
            {
                const float Dash = 28;
                for (float d = 0; d < _laser.distance; d += Dash * 2)
                    list.Line(p + dir * d, p + dir * MathF.Min(d + Dash, _laser.distance), 3, color.WithAlpha(dashAlpha));
            }
        }
        // The emitter: a dark housing with a bright eye that swells while it warns.
        list.Line(p - side * 26, p + side * 26, 30, new Color(0.16f, 0.05f, 0.09f));
        list.Line(p - side * 26 - dir * 12, p + side * 26 - dir * 12, 8, color.WithAlpha(0.7f));
        float eye = _laser.Firing ? 11 : _laser.Warning ? 8 + 5 * MathF.Abs(MathF.Sin(_time * 18)) : 6;
        Glow.Dot(list, p, eye, _laser.Firing || _laser.Warning ? color : color.WithAlpha(0.5f));
        list.Circle(p, eye * 0.45f, Color.White);
    }
}
