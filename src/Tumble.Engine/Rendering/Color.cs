/*
 * Holds an immutable colour and converts it to and from hex text and JSON. FromJson hands strings
 * to FromHex, which also reads back what ToHex writes, with channels limited to 0..1 and rounded
 * to steps of 1/255.
 */
using System.Globalization;
using System.Text.Json;

namespace Tumble.Engine;

/// <summary>An RGBA colour with channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException("colour must be #RRGGBB or #RRGGBBAA: " + hex);
        // Takes the index of a channel's first digit: P(2) on "FF8000" parses "80" to 128, and a
        // non-hex pair throws FormatException.
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, h.Length == 8 ? P(6) / 255f : 1f);
    }

    public string ToHex() =>
        "#" + B2(R) + B2(G) + B2(B) + B2(A);

    /// <summary>
    /// Clamping first keeps the result to two digits: 1.2 gives "FF", while 0.5 gives 127.5,
    /// rounded to 128, "80".
    /// </summary>
    private static string B2(float v) => ((int)Math.Round(Math.Clamp(v, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture);

    internal static Color FromJson(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return FromHex(e.GetString()!);
        // Fewer than three elements throw on indexing; a missing fourth means opaque.
        return new Color(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e.GetArrayLength() > 3 ? e[3].GetSingle() : 1f);
    }
}
