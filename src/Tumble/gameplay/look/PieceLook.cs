using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>The glowing look of a line or a point piece, taken from the piece's size and kind.</summary>
public sealed class PieceLook : Renderer
{
    public Color color = Palette.Line;
    private BaseGeometric? _piece;
    private float _flash;

    protected override void Awake()
    {
        _piece = GetComponent<BaseGeometric>();
        if (_piece is GeometricPoint) color = Palette.Point;
        if (_piece is not null) _piece.onPlayerEnter += () => _flash = 1;
    }

    protected override void Update() => _flash = MathF.Max(0, _flash - Time.DeltaTime * 4);

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        if (_piece is null) return;
        var c = Color.Lerp(color, Color.White, _flash * 0.6f);
        if (_piece is GeometricPoint)
        {
            float r = _piece.size.X * 0.5f;
            Glow.Dot(list, Transform.Position, r * 0.45f, c);
            list.Circle(Transform.Position, r * 0.18f, Color.White);
            // A point launches along its up vector only: a small arrow on that side lets the player read where a
            // tap will send the avatar before landing there.
            var up = Transform.Up;
            var side = new Vector2(-up.Y, up.X);
            var tip = Transform.Position + up * r;
            list.Line(Transform.Position + up * r * 0.55f, tip, 4, c);
            list.Line(tip, tip - up * r * 0.3f + side * r * 0.25f, 4, c);
            list.Line(tip, tip - up * r * 0.3f - side * r * 0.25f, 4, c);
            return;
        }
        Glow.Bar(list, Transform, _piece.size.X, MathF.Max(4, _piece.size.Y * 0.5f), c);
    }
}
