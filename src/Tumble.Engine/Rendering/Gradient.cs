namespace Tumble.Engine;

/// <summary>A colour at a position 0..1 of a gradient.</summary>
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>
/// Colours along 0..1, blended linearly between keys (two or three are typical: colour over a particle's life).
/// Keys may be listed in any order; before the first and after the last the end colours hold. No keys is white.
/// </summary>
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    public Gradient() { }

    public Gradient(params GradientKey[] keys) => this.keys.AddRange(keys);

    public static Gradient Between(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0) return Color.White;
        // Nearest key at or before t and at or after t, whatever the listing order.
        int below = -1, above = -1;
        for (int i = 0; i < k.Count; i++)
        {
            float kt = k[i].time;
            if (kt <= t && (below < 0 || kt > k[below].time)) below = i;
            if (kt >= t && (above < 0 || kt < k[above].time)) above = i;
        }
        if (below < 0) return k[above].color;
        if (above < 0 || below == above) return k[below].color;
        float span = k[above].time - k[below].time;
        return span <= 0 ? k[below].color : Color.Lerp(k[below].color, k[above].color, (t - k[below].time) / span);
    }
}
