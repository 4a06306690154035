using Tumble.Engine;

namespace Tumble;

/// <summary>One pattern the endless level can choose: a name for the designer and the template that plays it.</summary>
public sealed class InfiniteEdge
{
    public string name = "";
    public Template? itemTemplate;
}
