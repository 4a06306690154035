using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// A picture: a rectangle of a texture the backend knows by id. <see cref="border"/> (left, bottom, right, top, in
/// texture pixels) marks the edges that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public string name = "";
    public int texture;
    /// <summary>Texture pixels, origin at the texture's top-left as image files store it.</summary>
    public RectF source;
    public Vector4 border;

    public Vector2 Size => new(source.Width, source.Height);
    public bool HasBorder => border != Vector4.Zero;
}

/// <summary>Pictures by name, for templates; the game wires the resolver to its loaded textures.</summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Registered = new(StringComparer.Ordinal);

    /// <summary>Consulted for names not registered; null when unknown.</summary>
    public static Func<string, Sprite?> Resolver { get; set; } = _ => null;

    public static void Register(Sprite sprite) => Registered[sprite.name] = sprite;

    public static void Clear() => Registered.Clear();

    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Registered.TryGetValue(name, out var s)) return s;
        s = Resolver(name);
        if (s is not null) Registered[name] = s;
        return s;
    }
}
