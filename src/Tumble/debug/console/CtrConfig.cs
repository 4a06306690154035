using Tumble.Engine;

namespace Pebble;

/// <summary>A control button of the canvas console: its name, colour, and what a click does.</summary>
public sealed class CtrConfig
{
    public string m_Name = "Ctr";
    public Color m_Color = Color.White;
    public Action<PebbleCtrBtn>? m_Callback;
}
