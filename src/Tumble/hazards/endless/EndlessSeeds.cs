using System.Security.Cryptography;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Where endless runs get their seeds: a fresh one for every run, unless a seed was asked for (to replay a run
/// from the seed its log line gave, or in a test).
/// </summary>
public sealed class EndlessSeeds
{
    private readonly Queue<int> _asked = new();

    public static EndlessSeeds Current => World.Current.PerRun<EndlessSeeds>();

    /// <summary>The next run plays from <paramref name="seed"/>.</summary>
    public void Ask(int seed) => _asked.Enqueue(seed);

    public int Take() => _asked.Count > 0 ? _asked.Dequeue() : RandomNumberGenerator.GetInt32(1, int.MaxValue);
}
