using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The picture of a direction switch: a yellow diamond with an arrow along each of its two running directions,
/// the forward one brighter, so the turn it makes can be read before the avatar arrives.
/// </summary>
public sealed class SwitchLook : Renderer
{
    public float radius = 26;
    public Color color = Palette.Switch;
    private DirectionControl? _switch;
    private float _flash;

    protected override void Awake() => _switch = GetComponent<DirectionControl>();

    protected override void Update()
    {
        _flash = MathF.Max(0, _flash - Time.DeltaTime * 4);
        if (_switch is not null && Game.Player.IsAlive() && Game.Player!.curGeometric == _switch) _flash = 1;
    }

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        if (_switch is null) return;
        var p = Transform.Position;
        var c = Color.Lerp(color, Color.White, _flash * 0.6f);
        Glow.Dot(list, p, radius * 0.45f, c.WithAlpha(0.5f));
        Span<ColoredVertex> v = stackalloc ColoredVertex[6];
        var right = p + new Vector2(radius, 0);
        var up = p + new Vector2(0, radius);
        var left = p - new Vector2(radius, 0);
        var down = p - new Vector2(0, radius);
        v[0] = new(right, c); v[1] = new(up, c); v[2] = new(left, c);
        v[3] = new(left, c); v[4] = new(down, c); v[5] = new(right, c);
        list.Triangles(v);
        Arrow(list, p, _switch.Forward, 1, c);
        Arrow(list, p, _switch.Back, -1, c.WithAlpha(0.55f));
    }

    /// <summary>An arrow from the centre the way the avatar leaves along <paramref name="t"/> (its +x, or −x for a negative speed).</summary>
    private void Arrow(DrawList list, Vector2 p, Transform? t, float sign, Color c)
    {
        if (t is null || !t.IsAlive()) return;
        var d = t.Right * sign;
        var n = new Vector2(-d.Y, d.X);
        var tip = p + d * radius * 2.4f;
        list.Line(p + d * radius * 1.1f, tip, 5, c);
        list.Line(tip, tip - d * 14 + n * 11, 5, c);
        list.Line(tip, tip - d * 14 - n * 11, 5, c);
    }
}
