using Tumble.Solver.Replay;

namespace Tumble.Solver.Search;

/// <summary>
/// Timing windows of a winning schedule: for one tap, how many consecutive delays after its ready step win when
/// only that tap moves and every other tap keeps its delay after its own ready step.
/// </summary>
public sealed class WindowMeter(LevelRunner runner, int levelIndex, int stepLimit, int maxShift)
{
    public int Runs { get; private set; }

    public bool Wins(IReadOnlyList<int> delays)
    {
        Runs++;
        return runner.Run(levelIndex, TapPlan.AfterReady(delays), stepLimit).Won;
    }

    /// <summary>The lowest and highest delay of tap <paramref name="tap"/> in the winning run around its current delay.</summary>
    public (int Low, int High) Span(IReadOnlyList<int> delays, int tap)
    {
        var d = delays.ToArray();
        int at = d[tap];
        int low = at, high = at;
        for (int s = at - 1; s >= 0 && at - s <= maxShift; s--)
        {
            d[tap] = s;
            if (!Wins(d)) break;
            low = s;
        }
        for (int s = at + 1; s - at <= maxShift; s++)
        {
            d[tap] = s;
            if (!Wins(d)) break;
            high = s;
        }
        return (low, high);
    }

    public int[] Windows(IReadOnlyList<int> delays) =>
        Enumerable.Range(0, delays.Count).Select(i => { var (lo, hi) = Span(delays, i); return hi - lo + 1; }).ToArray();

    /// <summary>Moves each tap, first to last, to the middle of its window; later taps see the earlier ones centred.</summary>
    public int[] Centre(IReadOnlyList<int> delays, int passes = 2)
    {
        var d = delays.ToArray();
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < d.Length; i++)
            {
                var (lo, hi) = Span(d, i);
                d[i] = (lo + hi) / 2;
            }
        }
        return d;
    }
}
