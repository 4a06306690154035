namespace Tumble.Engine.UI;

/// <summary>Width of a run of text at a font size, in the same units as the size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float size);

/// <summary>
/// How wide text is, for line breaking, alignment and the caret. The backend installs its font's measure; the
/// default estimate (full-width for CJK, about half for Latin) keeps headless layout stable and close.
/// </summary>
public static class TextMetrics
{
    public static TextMeasure Measure { get; set; } = Estimate;

    /// <summary>Line height as a multiple of the font size.</summary>
    public static float LineHeightFactor { get; set; } = 1.2f;

    public static float Estimate(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (char c in text) w += EstimateChar(c);
        return w * size;
    }

    private static float EstimateChar(char c) => c switch
    {
        ' ' => 0.3f,
        < '\u0080' => char.IsUpper(c) ? 0.62f : 0.52f,
        _ when IsWide(c) => 1f,
        _ => 0.6f,
    };

    /// <summary>Characters after or before which a line may break without a space (CJK ideographs, kana, fullwidth punctuation).</summary>
    public static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';
}
