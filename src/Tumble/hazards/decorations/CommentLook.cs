/*
 * Draws its text centred on its object, passing it through UIText.Localizer again only when the
 * text field holds a different string instance than at the last draw.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>A scrolling comment's words, drawn where its object is.</summary>
public sealed class CommentLook : Renderer
{
    public string text = "";
    public float size = 34;
    public Color color = new(1, 1, 1, 0.85f);

    private string? _source;
    private string _shown = "";

    protected override void Draw(DrawList list)
    {
        if (!ReferenceEquals(_source, text))
        {
            _source = text;
            _shown = UIText.Localizer(text);
        }
        list.Text(_shown, Transform.Position, size, color, TextAlign.Center);
    }
}
