namespace Tumble;

/// <summary>
/// The sequence <c>new Random(seed)</c> gives, number for number, on a generator that can start again from another
/// seed in place (<see cref="Reseed"/>): a run that begins again at every death draws from its own seed without a
/// new generator and its table each time. The draws the game makes (<see cref="Next()"/>, <see cref="Next(int)"/>,
/// <see cref="Next(int, int)"/>, <see cref="NextDouble"/>, <see cref="NextBytes(byte[])"/>) follow the seeded
/// generator exactly; that is what keeps a run the same for the same seed.
/// </summary>
public sealed class SeededRandom : Random
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;

    private readonly int[] _seedArray = new int[56];
    private int _inext, _inextp;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reseed(int seed)
    {
        var seeds = _seedArray;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        seeds[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBig;
            mj = seeds[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += MBig;
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    private int InternalSample()
    {
        int next = _inext, nextp = _inextp;
        if (++next >= 56) next = 1;
        if (++nextp >= 56) nextp = 1;
        int result = _seedArray[next] - _seedArray[nextp];
        if (result == MBig) result--;
        if (result < 0) result += MBig;
        _seedArray[next] = result;
        _inext = next;
        _inextp = nextp;
        return result;
    }

    protected override double Sample() => InternalSample() * (1.0 / MBig);

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)InternalSample();
    }

    // A range wider than int's: one sample cannot cover it, so a second decides the sign.
    private double SampleForLargeRange()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
