namespace Tumble;

/// <summary>How a level's tile stands against the furthest level reached.</summary>
public enum LevelState
{
    NONE = 0,
    PASS = 1,
    CURRENT = 2,
    LOCKED = 3,
}
