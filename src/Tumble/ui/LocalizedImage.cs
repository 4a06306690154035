using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>An image widget as picture localisation sees it: its picture's name, and a built-in picture put in its place.</summary>
public sealed class LocalizedImage(Image image) : IImageWidget
{
    public string? SpriteName => image.ActiveSprite?.Name ?? image.spriteName;

    public bool TrySetSprite(string resourcePath)
    {
        if (!image.IsAlive() || BuiltinResources.Current.LoadSprite(resourcePath) is not { } sprite) return false;
        image.sprite = sprite;
        return true;
    }
}
