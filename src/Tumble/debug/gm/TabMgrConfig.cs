using System.Numerics;

namespace Pebble;

/// <summary>How a tab strip lays its tabs out.</summary>
public sealed class TabMgrConfig
{
    public bool canScroll;
    public Vector2 padding = new(2, 0);
    public Vector2 cellSize = new(128, 66);
    public Vector2 spacing = new(2, 0);
    /// <summary>Width of the strip.</summary>
    public float len = 100;
}
