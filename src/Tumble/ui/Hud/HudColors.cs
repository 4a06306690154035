using Tumble.Engine;

namespace Tumble;

/// <summary>The colours of the in-level window, for what code draws outside the layout (the flying item).</summary>
public static class HudColors
{
    public static readonly Color Accent = Color.FromHex("#2FD3E8");
    public static readonly Color Panel = Color.FromHex("#0B1526");
    public static readonly Color Ink = Color.FromHex("#E6F0FF");
}
