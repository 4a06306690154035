using Tumble.Engine;

namespace Tumble;

/// <summary>A component class whose live instances the level reads (markers and the like).</summary>
public abstract class LevelConfig<T> : Manager<T> where T : LevelConfig<T>
{
}
