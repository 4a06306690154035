namespace Tumble;

/// <summary>The two items a level can offer; the value is the item's bit in a level's pick-up mask.</summary>
public enum ItemKind
{
    SpeedDown = 1,
    PassLevel = 2,
}
