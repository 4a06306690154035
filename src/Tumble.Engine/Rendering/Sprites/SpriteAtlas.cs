using System.Numerics;
using System.Text.Json;

namespace Tumble.Engine;

/// <summary>
/// One texture and the named sprites inside it, described by a small JSON file next to the PNG:
/// <code>
/// { "texture": "atlas.png", "pixelsPerUnit": 1,
///   "sprites": { "star": [x, y, w, h], ... },
///   "pivots":  { "flag": [0.1, 0] },
///   "borders": { "panel": [left, bottom, right, top] } }
/// </code>
/// Rectangles are pixels from the texture's top-left; "pixelsPerUnit" (default 1), "pivots" (default the centre)
/// and "borders" (default none) are optional. A broken description is logged, naming the file and the place, and
/// gives what could be read: an unreadable file an empty atlas, a bad entry is left out.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(string source, string texturePath, int texture, Dictionary<string, Sprite> sprites)
    {
        Source = source;
        TexturePath = texturePath;
        Texture = texture;
        _sprites = sprites;
    }

    /// <summary>Where the description came from, for log lines.</summary>
    public string Source { get; }
    public string TexturePath { get; }
    public int Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public int Count => _sprites.Count;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>The sprite, or null with a logged error naming the atlas.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        Log.Error($"sprite atlas {Source}: no sprite \"{name}\"");
        return null;
    }

    public static SpriteAtlas Empty(string source) => new(source, "", Textures.None, new Dictionary<string, Sprite>(StringComparer.Ordinal));

    /// <summary>Reads a description file; the texture is looked up next to it.</summary>
    public static SpriteAtlas Load(string jsonFile)
    {
        string text;
        try { text = File.ReadAllText(jsonFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"sprite atlas {jsonFile}: cannot read the file: {ex.Message}");
            return Empty(jsonFile);
        }
        var folder = Path.GetDirectoryName(jsonFile) ?? "";
        return Parse(text, jsonFile, folder);
    }

    /// <summary>
    /// Reads a description; the texture path is <paramref name="textureFolder"/> joined with the "texture" entry,
    /// which must be a plain relative path (no "..", not rooted).
    /// </summary>
    public static SpriteAtlas Parse(string json, string source, string textureFolder = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Log.Error($"sprite atlas {source}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message}");
            return Empty(source);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"sprite atlas {source}: the top level must be an object, not {root.ValueKind}");
                return Empty(source);
            }
            var (texturePath, texture) = ReadTexture(root, source, textureFolder);
            float ppu = 1f;
            if (root.TryGetProperty("pixelsPerUnit", out var ppuElement))
            {
                if (ppuElement.ValueKind == JsonValueKind.Number && ppuElement.TryGetSingle(out var p) && p > 0 && float.IsFinite(p)) ppu = p;
                else Log.Error($"sprite atlas {source}: \"pixelsPerUnit\" must be a positive number; 1 is used");
            }
            var pivots = ReadNumberLists(root, "pivots", 2, source);
            var borders = ReadNumberLists(root, "borders", 4, source);
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"sprite atlas {source}: \"sprites\" must be an object of name: [x, y, w, h]");
                return new SpriteAtlas(source, texturePath, texture, sprites);
            }
            foreach (var entry in list.EnumerateObject())
            {
                if (!TryNumbers(entry.Value, 4, out var r) || r[2] < 0 || r[3] < 0 || r[0] < 0 || r[1] < 0)
                {
                    Log.Error($"sprite atlas {source}: sprites.{entry.Name}: expected [x, y, w, h] with non-negative numbers; the sprite is left out");
                    continue;
                }
                var pivot = pivots.TryGetValue(entry.Name, out var pv) ? new Vector2(pv[0], pv[1]) : new Vector2(0.5f, 0.5f);
                var border = borders.TryGetValue(entry.Name, out var b) ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                sprites[entry.Name] = new Sprite(entry.Name, texture, new RectF(r[0], r[1], r[2], r[3]), ppu, pivot, border);
            }
            return new SpriteAtlas(source, texturePath, texture, sprites);
        }
    }

    private static (string Path, int Id) ReadTexture(JsonElement root, string source, string folder)
    {
        if (!root.TryGetProperty("texture", out var t) || t.ValueKind != JsonValueKind.String)
        {
            Log.Error($"sprite atlas {source}: \"texture\" must be the file name of the picture; the sprites draw with no texture");
            return ("", Textures.None);
        }
        var name = t.GetString()!;
        var why = BundlePaths.WhyUnsafe(name, isAssetPath: true);
        if (why is not null)
        {
            Log.Error($"sprite atlas {source}: texture \"{name}\" refused: {why}; the sprites draw with no texture");
            return ("", Textures.None);
        }
        var path = folder.Length == 0 ? name : folder.Replace('\\', '/').TrimEnd('/') + "/" + name;
        return (path, Textures.Resolve(path));
    }

    private static Dictionary<string, float[]> ReadNumberLists(JsonElement root, string key, int length, string source)
    {
        var result = new Dictionary<string, float[]>(StringComparer.Ordinal);
        if (!root.TryGetProperty(key, out var obj)) return result;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"sprite atlas {source}: \"{key}\" must be an object of name: [{length} numbers]; it is ignored");
            return result;
        }
        foreach (var entry in obj.EnumerateObject())
        {
            if (TryNumbers(entry.Value, length, out var n)) result[entry.Name] = n;
            else Log.Error($"sprite atlas {source}: {key}.{entry.Name}: expected {length} numbers; it is ignored");
        }
        return result;
    }

    private static bool TryNumbers(JsonElement e, int length, out float[] numbers)
    {
        numbers = new float[length];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != length) return false;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var v) || !float.IsFinite(v)) return false;
            numbers[i++] = v;
        }
        return true;
    }
}
