using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>Pictures by name, for templates; the game wires the resolver to its loaded textures.</summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Registered = new(StringComparer.Ordinal);

    /// <summary>Consulted for names not registered; null when unknown.</summary>
    public static Func<string, Sprite?> Resolver { get; set; } = _ => null;

    public static void Register(Sprite sprite) => Registered[sprite.Name] = sprite;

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
