using Tumble.Engine;

namespace Tumble;

/// <summary>The dead zone around the camera; only <see cref="Up"/> and <see cref="right"/> are used, symmetrically.</summary>
public sealed class CameraRect
{
    public float Up = 50;
    public float Donw = -50;
    public float Left = -50;
    public float right = 50;
}
