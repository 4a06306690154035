using Tumble.Engine;

namespace Tumble;

/// <summary>A star marker; the level creates a star for it.</summary>
public sealed class StarConfig : LevelConfig<StarConfig>
{
    public bool bOnlyCatchJump = true;
    public bool bBig;
}
