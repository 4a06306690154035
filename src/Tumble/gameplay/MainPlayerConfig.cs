using Tumble.Engine;

namespace Tumble;

/// <summary>The avatar's start marker: its world position is the start, its parent becomes the avatar's parent.</summary>
public sealed class MainPlayerConfig : LevelConfig<MainPlayerConfig>
{
}
