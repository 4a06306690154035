using Tumble.Engine;
using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>
/// Seeded random inputs for the bundle reader: pure noise, and real bundles with bytes flipped, cut, or spliced.
/// Whatever arrives, the reader gives a bundle or null; no exception may escape.
/// </summary>
[Collection("Static")]
public class BundleReaderFuzzTests
{
    private const int Inputs = 100_000;

    [Fact]
    public void No_input_makes_the_reader_throw()
    {
        var random = new Random(20240601);
        var seeds = new[] { TestBundles.Make("ui", "x", "table"), new BundleWriter("empty").ToBytes()!, TestBundles.Make("table") };
        var opened = 0;
        for (var i = 0; i < Inputs; i++)
        {
            var input = Mutate(random, seeds[random.Next(seeds.Length)]);
            try
            {
                if (AssetBundle.LoadFromBytes(input, "fuzz") is not null) opened++;
            }
            catch (Exception ex)
            {
                Assert.Fail($"input {i} ({input.Length} bytes, {Convert.ToBase64String(input)}) threw {ex}");
            }
        }
        // Some mutations only touch stored data and still open; most must be refused.
        Assert.InRange(opened, 1, Inputs - 1);
    }

    internal static byte[] Mutate(Random random, byte[] seed)
    {
        switch (random.Next(5))
        {
            case 0:
            {
                var noise = new byte[random.Next(0, 400)];
                random.NextBytes(noise);
                return noise;
            }
            case 1:
                return seed[..random.Next(seed.Length)];
            case 2:
            {
                // Splice a run of noise over the central directory and headers at the end, where it hurts most.
                var copy = seed.ToArray();
                var at = Math.Max(0, copy.Length - random.Next(1, 120));
                for (var k = at; k < Math.Min(copy.Length, at + random.Next(1, 8)); k++) copy[k] = (byte)random.Next(256);
                return copy;
            }
            default:
            {
                var copy = seed.ToArray();
                for (var flips = random.Next(1, 5); flips > 0; flips--) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
        }
    }
}
