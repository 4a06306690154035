namespace Tumble;

/// <summary>A wave of cosines a quarter turn on: the same rows as <see cref="SinCurve"/> would give, negated.</summary>
public sealed class CosCurve : WaveCurve
{
    protected override float Wave(float p) => MathF.Cos(p + 1.5707964f);
}
