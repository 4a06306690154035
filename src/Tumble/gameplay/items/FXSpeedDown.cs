using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The screen effect of the speed-down: a blue ring that spreads from the avatar over the screen, then a soft blue
/// rim around the screen for as long as the level runs slowed. <see cref="Size"/> (the ring's radius in screen
/// pixels) and <see cref="Width"/> (its thickness) are animated here when no animation drives them, and passed to
/// the material each frame as "_Size" and "_Width"; "_Center" is the centre in screen pixels.
/// </summary>
public sealed class FXSpeedDown : Renderer, ISpeedDownEffect
{
    public const string CenterProperty = "_Center";
    public const string SizeProperty = "_Size";
    public const string WidthProperty = "_Width";
    public const float SpreadSeconds = 0.7f;

    public static FXSpeedDown? Current;

    public float Size;
    public float Width;
    /// <summary>The picture whose material carries the effect; this renderer itself when unset.</summary>
    public Renderer? image;
    public Material? material;
    /// <summary>True when an animation sets <see cref="Size"/> and <see cref="Width"/>.</summary>
    public bool animated;
    private float _age;

    protected override void Awake()
    {
        Current = this;
        material ??= new Material("FXSpeedDown");
        var camera = Game.HasInstance ? Game.Instance.Camera_BackGround ?? Game.Instance.Camera_World : null;
        var p = camera.IsAlive() ? camera!.WorldToScreenPoint(Transform.Position) : Transform.Position;
        material.SetVector(CenterProperty, new Vector4(p.X, p.Y, 0, 0));
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    public Vector4 Center
    {
        set => (material ??= new Material("FXSpeedDown")).SetVector(CenterProperty, value);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (!animated)
        {
            float k = MathF.Min(1, _age / SpreadSeconds);
            Size = Screen.Height * 1.2f * (1 - (1 - k) * (1 - k));
            Width = 120 * (1 - k) + 8;
        }
        material!.SetFloat(SizeProperty, Size);
        material.SetFloat(WidthProperty, Width);
        // The effect belongs to one slowed level run: once a new level runs at full pace it is gone.
        if (_age > SpreadSeconds && !(Game.HasInstance && Game.Instance.bSpeedDown)) Destroy(GameObject);
    }

    protected override void Draw(DrawList list)
    {
        var camera = Game.HasInstance ? Game.Instance.Camera_World : null;
        if (!camera.IsAlive() || material is null) return;
        var c = material.GetVector(CenterProperty);
        var centre = camera!.ScreenToWorldPoint(new Vector2(c.X, c.Y));
        float perPixel = 1 / MathF.Max(0.0001f, camera.PixelsPerUnit);
        float fade = MathF.Max(0, 1 - _age / SpreadSeconds);
        var blue = Palette.Map(Palette.SpeedDownItem);
        if (fade > 0)
        {
            float r = material.GetFloat(SizeProperty) * perPixel, w = material.GetFloat(WidthProperty) * perPixel;
            list.Circle(centre, r + w, blue.WithAlpha(0.10f * fade), blend: BlendMode.Additive);
            for (int i = 0; i < 48; i++)
            {
                float a0 = i * MathF.Tau / 48, a1 = (i + 1) * MathF.Tau / 48;
                list.Line(centre + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), centre + r * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), w, blue.WithAlpha(0.5f * fade), BlendMode.Additive);
            }
        }
        if (!Game.Instance.bSpeedDown) return;
        // The rim: the whole visible frame, edged in blue while the level runs slowed.
        var eye = camera.Transform.Position;
        float hh = camera.orthographicSize, hw = Screen.Height == 0 ? hh : hh * Screen.Width / (float)Screen.Height;
        var rim = blue.WithAlpha(0.16f * (1 - fade) + 0.04f);
        for (int i = 1; i <= 3; i++)
        {
            float inset = i * 14;
            var a = eye + new Vector2(-hw + inset, -hh + inset);
            var b = eye + new Vector2(hw - inset, hh - inset);
            list.Line(a, new Vector2(b.X, a.Y), 28, rim, BlendMode.Additive);
            list.Line(new Vector2(a.X, b.Y), b, 28, rim, BlendMode.Additive);
            list.Line(a, new Vector2(a.X, b.Y), 28, rim, BlendMode.Additive);
            list.Line(new Vector2(b.X, a.Y), b, 28, rim, BlendMode.Additive);
        }
    }
}
