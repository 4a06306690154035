using System.Numerics;

namespace Tumble;

/// <summary>An optional change of scroll position or spacing passed along with new data.</summary>
public sealed class ModifyConfig
{
    public float? progress;
    public Vector2? spacing;

    public bool HaveChange(float curProgress, Vector2 curSpacing)
    {
        if (progress is { } p) return MathF.Abs(p - curProgress) > 1e-6f * MathF.Max(1, MathF.Abs(p));
        if (spacing is { } s) return s.X != curSpacing.X || s.Y != curSpacing.Y;
        return false;
    }
}
