using System.Numerics;

namespace Tumble;

/// <summary>The screen effect of the speed-down item: the in-level window centres it on the avatar.</summary>
public interface ISpeedDownEffect
{
    /// <summary>The centre in screen pixels, as (x, y, z, 0).</summary>
    Vector4 Center { set; }
}
