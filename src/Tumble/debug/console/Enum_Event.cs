namespace Pebble;

/// <summary>The console's notifications, dispatched through the event manager under these names.</summary>
public enum Enum_Event
{
    ShowOrHideLog = 0,
    AddLog2Screen = 1,
    SelectOneLog = 2,
    AddOneCtr = 3,
    Change2Bottom = 4,
}
