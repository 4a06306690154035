namespace Pebble;

/// <summary>How much of the call stack a console message carries: none, the game's frames only, or all.</summary>
public enum TraceLev
{
    None = 0,
    Simple = 1,
    Full = 2,
}
