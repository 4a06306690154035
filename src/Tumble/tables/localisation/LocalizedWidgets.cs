namespace Tumble;

/// <summary>A text widget as localisation needs it; the widget toolkit's text widget implements it.</summary>
public interface ITextWidget
{
    string text { get; set; }
}

/// <summary>An image widget as localisation needs it; the widget toolkit's image widget implements it.</summary>
public interface IImageWidget
{
    /// <summary>Name of the picture shown, or null when the image shows none.</summary>
    string? SpriteName { get; }

    /// <summary>Shows the built-in picture at <paramref name="resourcePath"/>; false (image unchanged) when there is none.</summary>
    bool TrySetSprite(string resourcePath);
}
