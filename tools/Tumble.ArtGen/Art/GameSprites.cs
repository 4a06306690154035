using System.Numerics;
using Tumble.ArtGen.Drawing;
using static Tumble.ArtGen.Drawing.Shapes;

namespace Tumble.ArtGen.Art;

/// <summary>
/// The game's sprites, drawn as white shapes with soft halos for the game to tint: glows, ring, star, spark, a
/// 9-slice panel and the HUD icons. One pixel is one world unit.
/// </summary>
public static class GameSprites
{
    public static IEnumerable<AtlasEntry> All()
    {
        // A soft dot of light: a bright core falling off smoothly to nothing at the edge.
        yield return new("glow", AlphaImage.Radial(128, 128, r =>
        {
            float t = Math.Clamp(1 - r / 62f, 0, 1);
            return MathF.Pow(t, 1.6f) + (r < 12 ? (12 - r) / 12 * 0.25f : 0);
        }));

        // A point of the track: a solid disc in its own glow.
        yield return new("dot", AlphaImage.Fill(64, 64, Circle(Vector2.Zero, 13)).WithGlow(6, 1.3f));

        // A ring of the track (a circle piece or a star's halo).
        yield return new("ring", AlphaImage.Fill(128, 128, Ring(Vector2.Zero, 46, 4)).WithGlow(5, 0.85f));

        // The star to catch: five points, slightly rounded, in a wide glow.
        yield return new("star", AlphaImage.Fill(128, 128, Inflate(Star(new Vector2(0, -2), 40, 17), 2)).WithGlow(8, 0.9f));

        // A spark of a burst: a thin diamond streak pointing up.
        yield return new("spark", AlphaImage.Fill(32, 96, Polygon(new(0, 40), new(5, 0), new(0, -40), new(-5, 0))).WithGlow(3.5f, 0.8f));

        // A panel for windows and buttons, stretched by its 9-slice borders.
        yield return new("panel", AlphaImage.Fill(64, 64, RoundedBox(Vector2.Zero, new Vector2(30, 30), 18)), [24, 24, 24, 24]);

        yield return new("icon_pause", Icon(Union(
            RoundedBox(new Vector2(-14, 0), new Vector2(8, 28), 4),
            RoundedBox(new Vector2(14, 0), new Vector2(8, 28), 4))));

        yield return new("icon_speeddown", Icon(Snail()));
        yield return new("icon_passlevel", Icon(Flag()));
        yield return new("icon_heart", Icon(Heart(new Vector2(0, -3), 72)));
    }

    private static AlphaImage Icon(Shape shape) => AlphaImage.Fill(96, 96, shape).WithGlow(4, 0.6f);

    /// <summary>A snail: a spiral shell on a long foot, head raised with two feelers.</summary>
    private static Shape Snail()
    {
        var shellCentre = new Vector2(8, 4);
        var shell = Subtract(
            Circle(shellCentre, 25),
            Subtract(Circle(shellCentre, 20), Spiral(shellCentre, 3, 17, 1.75f, 2.6f, MathF.PI / 2)));
        var foot = Capsule(new Vector2(-28, -24), new Vector2(36, -24), 6);
        var neck = Capsule(new Vector2(-28, -24), new Vector2(-31, -4), 6.5f);
        var feelers = Union(
            Capsule(new Vector2(-32, -2), new Vector2(-40, 18), 2),
            Capsule(new Vector2(-28, -2), new Vector2(-24, 20), 2),
            Circle(new Vector2(-40, 19), 4),
            Circle(new Vector2(-24, 21), 4));
        return Union(shell, foot, neck, feelers);
    }

    /// <summary>A flag waving from a pole: the level is passed.</summary>
    private static Shape Flag()
    {
        var pole = Capsule(new Vector2(-26, -38), new Vector2(-26, 36), 3.5f);
        var knob = Circle(new Vector2(-26, 38), 5);
        // The cloth: between two waves, from the pole to its free edge.
        Shape cloth = p =>
        {
            if (p.X < -24 || p.X > 34) return 1;
            float wave = 5 * MathF.Sin((p.X + 24) / 58 * MathF.Tau * 0.9f);
            float top = 34 + wave, bottom = 4 + wave;
            return p.Y <= top && p.Y >= bottom ? -1 : 1;
        };
        return Union(pole, knob, cloth);
    }
}
