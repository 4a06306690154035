using StbTrueTypeSharp;

namespace Tumble.ArtGen.Words;

/// <summary>
/// Draws a line of text into coverage values (0 to 1) with the game's own fonts: each character from the first
/// font that has it (the Latin font, then the CJK one), so a picture carries the same letters the game's text does.
/// </summary>
public sealed unsafe class WordRasterizer
{
    private readonly StbTrueType.stbtt_fontinfo[] _fonts;

    public WordRasterizer(params string[] fontFiles)
    {
        _fonts = [.. fontFiles.Select(f => StbTrueType.CreateFont(File.ReadAllBytes(f), 0) ?? throw new InvalidDataException("not a font: " + f))];
    }

    /// <summary>The text at <paramref name="pixelHeight"/>, centred in a <paramref name="width"/> × <paramref name="height"/> coverage map.</summary>
    public float[] Draw(string text, float pixelHeight, int width, int height)
    {
        var glyphs = new List<(StbTrueType.stbtt_fontinfo Font, float Scale, int Codepoint, float X)>();
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var font = _fonts.FirstOrDefault(f => StbTrueType.stbtt_FindGlyphIndex(f, rune.Value) != 0) ?? _fonts[^1];
            float scale = StbTrueType.stbtt_ScaleForPixelHeight(font, pixelHeight);
            int advance, bearing;
            StbTrueType.stbtt_GetCodepointHMetrics(font, rune.Value, &advance, &bearing);
            glyphs.Add((font, scale, rune.Value, pen));
            pen += advance * scale;
        }
        var coverage = new float[width * height];
        float left = (width - pen) / 2;
        // The baseline sits so that the line's ascent and descent are centred vertically.
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(_fonts[0], &ascent, &descent, &gap);
        float s0 = StbTrueType.stbtt_ScaleForPixelHeight(_fonts[0], pixelHeight);
        float baseline = height / 2f + (ascent + descent) * s0 / 2f;
        foreach (var (font, scale, codepoint, x) in glyphs)
        {
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointBitmapBox(font, codepoint, scale, scale, &x0, &y0, &x1, &y1);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) continue;
            var bitmap = new byte[w * h];
            fixed (byte* p = bitmap) StbTrueType.stbtt_MakeCodepointBitmap(font, p, w, h, w, scale, scale, codepoint);
            int ox = (int)MathF.Round(left + x) + x0, oy = (int)MathF.Round(baseline) + y0;
            for (int j = 0; j < h; j++)
            {
                for (int i = 0; i < w; i++)
                {
                    int px = ox + i, py = oy + j;
                    if (px < 0 || py < 0 || px >= width || py >= height) continue;
                    ref var c = ref coverage[py * width + px];
                    c = MathF.Max(c, bitmap[j * w + i] / 255f);
                }
            }
        }
        return coverage;
    }
}
