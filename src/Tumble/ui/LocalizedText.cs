using Tumble.Engine.UI;

namespace Tumble;

/// <summary>A text widget as localisation sees it.</summary>
public sealed class LocalizedText(Text widget) : ITextWidget
{
    public string text
    {
        get => widget.text ?? "";
        set => widget.text = value;
    }
}
