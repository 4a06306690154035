using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The picture of a hiding line: a green bar that flickers during its last half second before it hides, and a
/// faint dashed ghost while it is hidden (brightening before it comes back), so the player can read when and
/// where it will be solid.
/// </summary>
public sealed class HidingLineLook : Renderer
{
    public const float WarnSeconds = 0.5f;
    public const int GhostDashes = 9;

    public Color color = Palette.HidingLine;
    public bool Shown = true;
    private CanHideGeometricLine? _line;
    private float _flash;

    protected override void Awake()
    {
        _line = GetComponent<CanHideGeometricLine>();
        if (_line is not null) _line.onPlayerEnter += () => _flash = 1;
    }

    protected override void Update() => _flash = MathF.Max(0, _flash - Time.DeltaTime * 4);

    protected override void Draw(DrawList list)
    {
        var color = Palette.Map(this.color);
        if (_line is null) return;
        float length = _line.size.X, width = MathF.Max(4, _line.size.Y * 0.5f);
        float left = _line.TimeToToggle;
        bool warn = _line.bStart && left < WarnSeconds;
        if (Shown)
        {
            var c = Color.Lerp(color, Color.White, _flash * 0.6f);
            // Flicker faster as the hide comes closer.
            // With reduced flashing it fades out steadily instead.
            if (warn && AccessSettings.ReducedFlashing) c = c.WithAlpha(0.35f + 0.65f * left / WarnSeconds);
            else if (warn && MathF.Sin((WarnSeconds - left) * 50f) > 0) c = c.WithAlpha(0.35f);
            Glow.Bar(list, Transform, length, width, c);
            return;
        }
        float alpha = warn ? 0.55f : 0.22f;
        float half = length * 0.5f, dash = length / (GhostDashes * 2 - 1);
        for (int i = 0; i < GhostDashes; i++)
        {
            float x0 = -half + i * 2 * dash;
            list.Line(Transform.TransformPoint(new Vector2(x0, 0)), Transform.TransformPoint(new Vector2(x0 + dash, 0)), width * 0.6f, color.WithAlpha(alpha));
        }
    }
}
