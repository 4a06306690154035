using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumble.ArtGen.Drawing;
using Tumble.Engine;

namespace Tumble.ArtGen.Art;

/// <summary>A sprite to place: its picture, and for 9-slicing its borders in pixels (left, bottom, right, top).</summary>
public sealed record AtlasEntry(string Name, AlphaImage Image, int[]? Border = null);

/// <summary>
/// Packs pictures into rows (tallest first) with transparent padding, and writes the atlas as a PNG and the JSON
/// description the engine's sprite atlas reads.
/// </summary>
public sealed class AtlasBuilder(int width, int padding = 4)
{
    private readonly List<AtlasEntry> _entries = [];

    public void Add(AtlasEntry entry)
    {
        if (_entries.Any(e => e.Name == entry.Name)) throw new ArgumentException("sprite added twice: " + entry.Name);
        if (entry.Image.Width + 2 * padding > width) throw new ArgumentException("sprite wider than the atlas: " + entry.Name);
        _entries.Add(entry);
    }

    public (byte[] Png, string Json, int Height) Build(string textureName)
    {
        var placed = new List<(AtlasEntry Entry, int X, int Y)>();
        int x = padding, y = padding, rowHeight = 0;
        foreach (var e in _entries.OrderByDescending(e => e.Image.Height).ThenBy(e => e.Name, StringComparer.Ordinal))
        {
            if (x + e.Image.Width + padding > width)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            placed.Add((e, x, y));
            x += e.Image.Width + padding;
            rowHeight = Math.Max(rowHeight, e.Image.Height);
        }
        int height = 1;
        while (height < y + rowHeight + padding) height *= 2;

        var rgba = new byte[width * height * 4];
        // White everywhere, so filtering at the edges never pulls in a dark colour.
        for (int i = 0; i < rgba.Length; i += 4) rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
        foreach (var (e, px, py) in placed)
        {
            for (int sy = 0; sy < e.Image.Height; sy++)
            for (int sx = 0; sx < e.Image.Width; sx++)
                rgba[((py + sy) * width + px + sx) * 4 + 3] = (byte)MathF.Round(Math.Clamp(e.Image[sx, sy], 0, 1) * 255);
        }
        return (PngEncoder.Encode(width, height, rgba), Describe(textureName, placed), height);
    }

    /// <summary>The description, one sprite a line so that a change to the art reads well in a diff.</summary>
    private static string Describe(string textureName, List<(AtlasEntry Entry, int X, int Y)> placed)
    {
        var sprites = placed.OrderBy(p => p.Entry.Name, StringComparer.Ordinal).ToList();
        var bordered = sprites.Where(p => p.Entry.Border is not null).ToList();
        var text = new StringBuilder();
        text.Append("{\n  \"texture\": ").Append(JsonSerializer.Serialize(textureName)).Append(",\n");
        text.Append("  \"pixelsPerUnit\": 1,\n");
        text.Append("  \"sprites\": {\n");
        for (int i = 0; i < sprites.Count; i++)
        {
            var (e, x, y) = sprites[i];
            Entry(text, e.Name, [x, y, e.Image.Width, e.Image.Height], i == sprites.Count - 1);
        }
        text.Append("  },\n  \"borders\": {\n");
        for (int i = 0; i < bordered.Count; i++) Entry(text, bordered[i].Entry.Name, bordered[i].Entry.Border!, i == bordered.Count - 1);
        text.Append("  }\n}\n");
        return text.ToString();
    }

    private static void Entry(StringBuilder text, string name, int[] numbers, bool last) =>
        text.Append("    ").Append(JsonSerializer.Serialize(name)).Append(": [")
            .Append(string.Join(", ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture))))
            .Append(last ? "]\n" : "],\n");
}
