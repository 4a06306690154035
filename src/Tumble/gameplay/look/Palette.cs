using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The game's colours, in one place, for the palette the player chose (<see cref="AccessSettings.Palette"/>).
/// Looks keep the standard colour they were made with (a template may name one) and draw through
/// <see cref="Map"/>, so a palette change shows from the next frame on, even on a level being played.
/// </summary>
public static class Palette
{
    private enum Role { Backdrop, Line, Circle, Point, Avatar, AvatarGlow, Star, Hazard, Edge, HidingLine, Gate, Switch, SpeedDownItem, PassLevelItem }

    private static readonly Color[] StandardColours =
    [
        new(0.035f, 0.04f, 0.085f), new(0.30f, 0.90f, 1.00f), new(0.85f, 0.45f, 1.00f), new(1.00f, 0.85f, 0.35f),
        new(0.95f, 1.00f, 1.00f), new(0.35f, 0.95f, 1.00f), new(1.00f, 0.86f, 0.30f), new(1.00f, 0.25f, 0.35f),
        new(1.00f, 0.20f, 0.30f, 0.35f), new(0.45f, 1.00f, 0.55f), new(1.00f, 0.55f, 0.15f), new(0.95f, 0.95f, 0.45f),
        new(0.40f, 0.75f, 1.00f), new(1.00f, 0.45f, 0.80f),
    ];

    // Pieces bright (grey level 0.8 or more), hazards a darker mid-tone with a dashed outline: told apart in grey too.
    private static readonly Color[] HighContrastColours =
    [
        new(0f, 0f, 0f), new(1f, 1f, 1f), new(0.92f, 0.92f, 1f), new(1f, 1f, 0.70f),
        new(1f, 1f, 1f), new(0.60f, 1f, 1f), new(1f, 0.92f, 0.20f), new(1f, 0.10f, 0.55f),
        new(1f, 0.10f, 0.55f, 0.5f), new(0.80f, 1f, 0.80f), new(1f, 0.85f, 0.60f), new(1f, 1f, 0.50f),
        new(0.70f, 0.90f, 1f), new(1f, 0.75f, 0.95f),
    ];

    // Blue and orange families that stay apart for red-green and blue-yellow colour blindness.
    private static readonly Color[] ColourBlindColours =
    [
        new(0.02f, 0.03f, 0.07f), new(0.34f, 0.71f, 0.91f), new(0.78f, 0.86f, 1f), new(0.94f, 0.89f, 0.26f),
        new(1f, 1f, 1f), new(0.55f, 0.80f, 1f), new(0.94f, 0.89f, 0.26f), new(0.80f, 0.25f, 0f),
        new(0.80f, 0.25f, 0f, 0.4f), new(0.60f, 0.88f, 0.80f), new(0.80f, 0.60f, 0.70f), new(0.96f, 0.94f, 0.60f),
        new(0.55f, 0.80f, 1f), new(0.85f, 0.70f, 0.85f),
    ];

    public static PaletteScheme Scheme => AccessSettings.Palette;

    private static Color[] Colours => Scheme switch
    {
        PaletteScheme.HighContrast => HighContrastColours,
        PaletteScheme.ColourBlind => ColourBlindColours,
        _ => StandardColours,
    };

    public static Color Backdrop => StandardColours[(int)Role.Backdrop];
    public static Color Line => StandardColours[(int)Role.Line];
    public static Color Circle => StandardColours[(int)Role.Circle];
    public static Color Point => StandardColours[(int)Role.Point];
    public static Color Avatar => StandardColours[(int)Role.Avatar];
    public static Color AvatarGlow => StandardColours[(int)Role.AvatarGlow];
    public static Color Star => StandardColours[(int)Role.Star];
    public static Color Hazard => StandardColours[(int)Role.Hazard];
    public static Color Edge => StandardColours[(int)Role.Edge];
    public static Color HidingLine => StandardColours[(int)Role.HidingLine];
    public static Color Gate => StandardColours[(int)Role.Gate];
    public static Color Switch => StandardColours[(int)Role.Switch];
    public static Color SpeedDownItem => StandardColours[(int)Role.SpeedDownItem];
    public static Color PassLevelItem => StandardColours[(int)Role.PassLevelItem];

    /// <summary>Hazards get a dashed outline of this colour outside the standard palette, so danger is a shape too.</summary>
    public static bool OutlineHazards => Scheme != PaletteScheme.Standard;

    public static Color HazardOutline => Scheme == PaletteScheme.HighContrast ? Color.White : new Color(1f, 0.85f, 0.55f);

    /// <summary>
    /// The current palette's colour for a standard one (its alpha kept in proportion); colours that are no
    /// standard colour of a piece, hazard or item pass unchanged.
    /// </summary>
    public static Color Map(Color standard)
    {
        var scheme = Colours;
        if (ReferenceEquals(scheme, StandardColours)) return standard;
        for (int i = 0; i < StandardColours.Length; i++)
        {
            var s = StandardColours[i];
            if (Near(s.R, standard.R) && Near(s.G, standard.G) && Near(s.B, standard.B))
            {
                var c = scheme[i];
                float alpha = s.A > 0 ? c.A * standard.A / s.A : standard.A;
                return c.WithAlpha(MathF.Min(1, alpha));
            }
        }
        return standard;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.004f;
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

/// <summary>
/// The dashed outline hazards wear outside the standard palette: danger told by a shape, not by colour alone.
/// </summary>
internal static class HazardOutline
{
    private const int Dashes = 12;

    public static void Ring(DrawList list, System.Numerics.Vector2 centre, float radius)
    {
        if (!Palette.OutlineHazards) return;
        var c = Palette.HazardOutline;
        float step = MathF.Tau / (Dashes * 2);
        for (int i = 0; i < Dashes * 2; i += 2)
        {
            float a0 = i * step, a1 = a0 + step;
            list.Line(centre + radius * new System.Numerics.Vector2(MathF.Cos(a0), MathF.Sin(a0)),
                centre + radius * new System.Numerics.Vector2(MathF.Cos(a1), MathF.Sin(a1)), 4, c);
        }
    }

    /// <summary>Dashes along both long sides of a bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Bar(DrawList list, System.Numerics.Vector2 a, System.Numerics.Vector2 b, float halfWidth)
    {
        if (!Palette.OutlineHazards) return;
        var along = b - a;
        float length = along.Length();
        if (length < 1) return;
        var dir = along / length;
        var side = new System.Numerics.Vector2(-dir.Y, dir.X) * halfWidth;
        var c = Palette.HazardOutline;
        const float dash = 14;
        for (float d = 0; d < length; d += dash * 2)
        {
            var p0 = a + dir * d;
            var p1 = a + dir * MathF.Min(length, d + dash);
            list.Line(p0 + side, p1 + side, 3, c);
            list.Line(p0 - side, p1 - side, 3, c);
        }
    }
}
