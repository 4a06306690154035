using System.Numerics;

namespace Tumble;

/// <summary>Random draws for hazards, from a generator the hazard seeds itself so each run repeats.</summary>
public static class HazardRandom
{
    /// <summary>A uniformly drawn point of the unit disc.</summary>
    public static Vector2 InsideUnitCircle(Random random)
    {
        while (true)
        {
            var p = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
