using Tumble.Engine;

namespace Tumble;

/// <summary>The colours of the in-level window, for what code draws outside the layout (the flying item).</summary>
public static class HudColors
{
    public static readonly Color Accent = Color.FromHex("#2FD3E8");
}
