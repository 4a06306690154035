using Tumble.Engine;

namespace Tumble;

/// <summary>Layout settings a designer places on a grid's content object.</summary>
public sealed class LayoutEditor : Behaviour
{
    public LayoutConfig config = new();
}
