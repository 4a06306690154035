namespace Tumble;

/// <summary>
/// A value axis that starts at zero and ends on a round number: <see cref="Ticks"/> equal steps of 1, 2 or 5 times a
/// power of ten, the top at or above the largest value, so the grid lines carry short labels.
/// </summary>
public readonly record struct PlotAxis(double Step, int Ticks)
{
    public double Top => Step * Ticks;

    /// <param name="max">the largest value to show (zero or less gives the axis of <paramref name="emptyStep"/>)</param>
    /// <param name="minStep">the smallest step (1 for counts, which have no fractions)</param>
    public static PlotAxis For(double max, int ticks, double minStep, double emptyStep)
    {
        if (!(max > 0) || double.IsInfinity(max)) return new PlotAxis(emptyStep, ticks);
        double raw = max / ticks;
        double magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double step = magnitude * (raw / magnitude <= 1 ? 1 : raw / magnitude <= 2 ? 2 : raw / magnitude <= 5 ? 5 : 10);
        return new PlotAxis(Math.Max(minStep, step), ticks);
    }

    /// <summary>Where <paramref name="value"/> stands from 0 (bottom) to 1 (top).</summary>
    public float Fraction(double value) => (float)Math.Clamp(value / Top, 0, 1);
}
