using Tumble.Engine;

namespace Tumble;

/// <summary>A collectable whose reward (extra time) has no effect in this game.</summary>
public sealed class TimeEntity : ItemEntity
{
    public override void Action() { }
}
