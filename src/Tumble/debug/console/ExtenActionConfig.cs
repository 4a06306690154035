using Tumble.Engine;

namespace Pebble;

/// <summary>A button of the overlay console's setting window.</summary>
public sealed class ExtenActionConfig
{
    public string name = "";
    public Action<ExtenActionConfig>? action;
    public Color color = Color.Yellow;
}
