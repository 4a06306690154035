using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>A tab of a strip: its toggle, its "select" look and the data it was made from.</summary>
public sealed class TabInfo
{
    public Toggle? toggle;
    public GameObject? selected;
    public TabData data = new();
}
