using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The generated sprite atlas ("art/atlas.json" in the package data folder), read once; the looks take their
/// halos and sparks from it, and the widgets find its pictures by name.
/// </summary>
public static class GameArt
{
    public const string AtlasFile = "art/atlas.json";

    private static SpriteAtlas? _atlas;
    private static string? _loadedFrom;

    public static SpriteAtlas Atlas
    {
        get
        {
            // Looked up on every draw: compare the folder (no allocation), build the path only to load.
            var package = AppPaths.PackageDataPath;
            if (_atlas is null || _loadedFrom != package)
            {
                var path = Path.Combine(package, AtlasFile);
                _atlas = File.Exists(path) ? SpriteAtlas.Load(path) : SpriteAtlas.Empty(path);
                _loadedFrom = package;
                foreach (var sprite in _atlas.Sprites.Values) Engine.UI.SpriteLibrary.Register(sprite);
            }
            return _atlas;
        }
    }

    public static Sprite? Get(string name) => Atlas.TryGet(name, out var s) ? s : null;

    /// <summary>The soft "glow" sprite centred on <paramref name="centre"/>, <paramref name="radius"/> units out, added to what is under it.</summary>
    public static bool Glow(DrawList list, Vector2 centre, float radius, Color color)
    {
        var glow = Get("glow");
        if (glow is null) return false;
        // The glow sprite's soft edge reaches its border; its bright core is about a quarter of its width.
        var m = glow.Quad(new Vector2(radius * 2, radius * 2)) * Matrix3x2.CreateTranslation(centre);
        list.Sprite(glow.Texture, glow.Rect, m, color, BlendMode.Additive);
        return true;
    }
}
