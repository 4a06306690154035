using Tumble.Engine;

namespace Tumble;

/// <summary>The game's colours, in one place.</summary>
public static class Palette
{
    public static readonly Color Backdrop = new(0.035f, 0.04f, 0.085f);
    public static readonly Color Line = new(0.30f, 0.90f, 1.00f);
    public static readonly Color Circle = new(0.85f, 0.45f, 1.00f);
    public static readonly Color Point = new(1.00f, 0.85f, 0.35f);
    public static readonly Color Avatar = new(0.95f, 1.00f, 1.00f);
    public static readonly Color AvatarGlow = new(0.35f, 0.95f, 1.00f);
    public static readonly Color Star = new(1.00f, 0.86f, 0.30f);
    public static readonly Color Hazard = new(1.00f, 0.25f, 0.35f);
    public static readonly Color Edge = new(1.00f, 0.20f, 0.30f, 0.35f);
    public static readonly Color HidingLine = new(0.45f, 1.00f, 0.55f);
    public static readonly Color Gate = new(1.00f, 0.55f, 0.15f);
    public static readonly Color Switch = new(0.95f, 0.95f, 0.45f);
    public static readonly Color SpeedDownItem = new(0.40f, 0.75f, 1.00f);
    public static readonly Color PassLevelItem = new(1.00f, 0.45f, 0.80f);
}

/// <summary>Glow drawn as layered strokes: a wide faint halo, a softer band, then the bright core.</summary>
internal static class Glow
{
    public static void Line(DrawList list, System.Numerics.Vector2 a, System.Numerics.Vector2 b, float width, Color c)
    {
        list.Line(a, b, width * 4.5f, c.WithAlpha(c.A * 0.10f), BlendMode.Additive);
        list.Line(a, b, width * 2.2f, c.WithAlpha(c.A * 0.25f), BlendMode.Additive);
        list.Line(a, b, width, c);
    }

    /// <summary>A glowing bar of <paramref name="length"/> along the transform's local x axis, centred on it.</summary>
    public static void Bar(DrawList list, Transform t, float length, float width, Color c)
    {
        float half = length * 0.5f;
        Line(list, t.TransformPoint(new System.Numerics.Vector2(-half, 0)), t.TransformPoint(new System.Numerics.Vector2(half, 0)), width, c);
    }

    public static void Dot(DrawList list, System.Numerics.Vector2 p, float radius, Color c)
    {
        list.Circle(p, radius * 2.6f, c.WithAlpha(c.A * 0.10f), blend: BlendMode.Additive);
        list.Circle(p, radius * 1.6f, c.WithAlpha(c.A * 0.25f), blend: BlendMode.Additive);
        list.Circle(p, radius, c);
    }
}
