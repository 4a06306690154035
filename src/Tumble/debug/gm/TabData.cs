namespace Pebble;

/// <summary>A tab to add to a strip: its flag (handed back on clicks), its label, and whether it starts selected.</summary>
public sealed class TabData
{
    public int flag;
    public string text = "";
    /// <summary>The tab object's name; empty keeps the layout's.</summary>
    public string tabName = "";
    public bool defaultSelected;
    public Action<int, bool>? onTabClick;
}
