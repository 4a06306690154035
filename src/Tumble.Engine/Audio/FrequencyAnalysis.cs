using System.Buffers;
using System.Collections.Concurrent;

namespace Tumble.Engine;

/// <summary>
/// Magnitude spectrum of a short stretch of samples: a Hann window, a radix-2 FFT of twice the bin count, and the
/// lower half of the result. Scaled so that a sine of amplitude A centred on a bin reads about A there.
/// Allocation-free once a size has been used.
/// </summary>
public static class FrequencyAnalysis
{
    private sealed class Plan
    {
        public readonly int Size;
        public readonly float[] Window;
        public readonly float[] Cos;
        public readonly float[] Sin;
        public readonly int[] Reverse;
        public readonly float Scale;

        public Plan(int size)
        {
            Size = size;
            Window = new float[size];
            double sum = 0;
            for (int i = 0; i < size; i++)
            {
                Window[i] = 0.5f - 0.5f * MathF.Cos(MathF.Tau * i / size);
                sum += Window[i];
            }
            Scale = (float)(2.0 / sum);
            Cos = new float[size / 2];
            Sin = new float[size / 2];
            for (int i = 0; i < size / 2; i++)
            {
                Cos[i] = MathF.Cos(MathF.Tau * i / size);
                Sin[i] = -MathF.Sin(MathF.Tau * i / size);
            }
            Reverse = new int[size];
            int bits = System.Numerics.BitOperations.Log2((uint)size);
            for (int i = 0; i < size; i++)
            {
                int r = 0;
                for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
                Reverse[i] = r;
            }
        }
    }

    private static readonly ConcurrentDictionary<int, Plan> Plans = new();

    public const int MinBins = 64;
    public const int MaxBins = 8192;

    public static bool IsValidBinCount(int bins) => bins is >= MinBins and <= MaxBins && (bins & (bins - 1)) == 0;

    /// <summary>
    /// Fills <paramref name="bins"/> (a power of two, 64..8192) from the last <c>2 × bins.Length</c> values of
    /// <paramref name="samples"/> (missing ones count as silence).
    /// </summary>
    public static void Compute(ReadOnlySpan<float> samples, Span<float> bins)
    {
        if (!IsValidBinCount(bins.Length)) throw new ArgumentException("bin count must be a power of two from 64 to 8192", nameof(bins));
        int n = bins.Length * 2;
        var plan = Plans.GetOrAdd(n, static size => new Plan(size));
        var re = ArrayPool<float>.Shared.Rent(n);
        var im = ArrayPool<float>.Shared.Rent(n);
        try
        {
            int skip = samples.Length - n;
            for (int i = 0; i < n; i++)
            {
                int src = skip + i;
                float v = src >= 0 ? samples[src] : 0;
                int j = plan.Reverse[i];
                re[j] = v * plan.Window[i];
                im[j] = 0;
            }
            for (int len = 2; len <= n; len <<= 1)
            {
                int half = len >> 1, step = n / len;
                for (int start = 0; start < n; start += len)
                {
                    for (int k = 0; k < half; k++)
                    {
                        float wr = plan.Cos[k * step], wi = plan.Sin[k * step];
                        int a = start + k, b = a + half;
                        float tr = re[b] * wr - im[b] * wi;
                        float ti = re[b] * wi + im[b] * wr;
                        re[b] = re[a] - tr; im[b] = im[a] - ti;
                        re[a] += tr; im[a] += ti;
                    }
                }
            }
            for (int k = 0; k < bins.Length; k++)
                bins[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * plan.Scale;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(re);
            ArrayPool<float>.Shared.Return(im);
        }
    }
}
