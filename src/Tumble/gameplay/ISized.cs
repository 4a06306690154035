using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Something with a size in world units (an image, a segment) that gameplay resizes.</summary>
public interface ISized
{
    Vector2 Size { get; set; }
}
