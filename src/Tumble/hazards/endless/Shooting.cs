using Tumble.Engine;

namespace Tumble;

/// <summary>A path mover that moves only when something drives it.</summary>
public sealed class Shooting : SplineMover
{
    public Shooting() => autoStep = false;
}
