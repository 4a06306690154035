using Tumble.Engine;

namespace Tumble.ArtGen.Words;

/// <summary>
/// The pictures that carry words, one per language: the simplified Chinese one is the window's own picture (in the
/// ui bundle, named "NAME^zh_CN"), the others are the built-in pictures localisation swaps in
/// ("Localize/Textures/NAME^zh_TW", "NAME^en").
/// </summary>
public static class WordPictures
{
    public const int Width = 360, Height = 96;

    private static readonly Color Plate = Color.FromHex("#10283F");
    private static readonly Color Rim = Color.FromHex("#2FD3E8");
    private static readonly Color Ink = Color.FromHex("#E6F0FF");

    /// <summary>The guide's badge over the first level's tap hint, in each language.</summary>
    public static IEnumerable<(string Language, string Text)> GuideBadge() =>
        [("zh_CN", "新手教学"), ("zh_TW", "新手教學"), ("en", "HOW TO PLAY")];

    public const string GuideBadgeName = "guide_badge";

    /// <summary>Writes the badge pictures under <paramref name="contentFolder"/>; returns the files written.</summary>
    public static List<string> Write(string contentFolder, WordRasterizer words)
    {
        var written = new List<string>();
        foreach (var (language, text) in GuideBadge())
        {
            var folder = language == "zh_CN" ? Path.Combine(contentFolder, "ui") : Path.Combine(contentFolder, "builtin", "Localize", "Textures");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, GuideBadgeName + "^" + language + ".png");
            File.WriteAllBytes(path, Badge(words, text));
            written.Add(path);
        }
        return written;
    }

    /// <summary>A rounded plate with a thin rim and the text across it.</summary>
    public static byte[] Badge(WordRasterizer words, string text)
    {
        var ink = words.Draw(text, text.Any(c => c > 0x2E80) ? 52 : 46, Width, Height);
        const float radius = Height / 2f - 2, rim = 3;
        return PngEncoder.Encode(Width, Height, (x, y) =>
        {
            // Distance outside the plate's stadium outline (negative inside), for anti-aliased edges.
            float cx = Math.Clamp(x + 0.5f, radius + 2, Width - radius - 2), cy = Height / 2f;
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
            float inside = Math.Clamp(0.5f - d, 0, 1);
            if (inside <= 0) return Color.Clear;
            var plate = Color.Lerp(Plate, Rim, Math.Clamp(d + rim + 0.5f, 0, 1));
            var c = Color.Lerp(plate, Ink, ink[y * Width + x]);
            return c.WithAlpha(inside);
        });
    }
}
