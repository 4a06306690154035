namespace Tumble;

/// <summary>A wave of sines.</summary>
public sealed class SinCurve : WaveCurve
{
    protected override float Wave(float p) => MathF.Sin(p);
}
