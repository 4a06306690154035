using Tumble.Solver.Replay;

namespace Tumble.Solver.Search;

/// <summary>
/// Timing windows of a winning schedule: for one tap, how many consecutive delays after its ready step win when
/// only that tap moves and every other tap keeps its delay after its own ready step.
/// </summary>
/// <remarks>
/// In a music level a player keeps to the beat, not to the last landing: there a window is measured on the taps'
/// own steps (<paramref name="onTheBeat"/>), one tap moved and every other tap pressed at its step as before.
/// </remarks>
public sealed class WindowMeter(LevelRunner runner, int levelIndex, int stepLimit, int maxShift, bool onTheBeat = false)
{
    public int Runs { get; private set; }

    public bool Wins(IReadOnlyList<int> delays)
    {
        Runs++;
        var r = runner.Run(levelIndex, onTheBeat ? TapPlan.AtSteps(delays) : TapPlan.AfterReady(delays), stepLimit);
        // On the beat a tap that came while the avatar flew was lost: that run is not the schedule any more.
        return r.Won && (!onTheBeat || r.TapSteps.Count == delays.Count);
    }

    /// <summary>The lowest and highest delay (on the beat: step) of tap <paramref name="tap"/> in the winning run around its current one.</summary>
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

    /// <summary>
    /// The windows of the taps, first to last; with <paramref name="atLeast"/>, measuring stops at the first window
    /// narrower than that, which is then the last of the (shorter) answer.
    /// </summary>
    public int[] Windows(IReadOnlyList<int> delays, int atLeast = 0)
    {
        var windows = new List<int>(delays.Count);
        for (int i = 0; i < delays.Count; i++)
        {
            var (lo, hi) = Span(delays, i);
            windows.Add(hi - lo + 1);
            if (windows[^1] < atLeast) break;
        }
        return windows.ToArray();
    }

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
