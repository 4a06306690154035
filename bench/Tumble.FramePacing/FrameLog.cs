using Brindle;
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.FramePacing;

/// <summary>What was going on in a frame, for telling why a long one was long.</summary>
internal enum FrameActivity : byte
{
    Playing,
    Loading,
    Dying,
    Other,
}

/// <summary>One presented frame: the time since the one before, its own work (and the engine frame's part of it), the collections it saw.</summary>
internal readonly record struct FrameSample(double At, double Interval, double Work, double Engine, long AllocatedBytes, byte Collections0,
    byte Collections1, byte Collections2, FrameActivity Activity, int Level);

/// <summary>
/// Records every presented frame into a preallocated array (the recording itself must not allocate, or it would
/// cause the collections it measures).
/// </summary>
internal sealed class FrameLog(int capacity)
{
    private readonly FrameSample[] _samples = new FrameSample[capacity];
    private double _last = double.NaN;
    private int _gen0, _gen1, _gen2;
    private long _allocated;

    public int Count { get; private set; }
    public double Started { get; private set; } = double.NaN;

    public ReadOnlySpan<FrameSample> Samples => _samples.AsSpan(0, Count);

    public void Add(PresentedFrame frame)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (double.IsNaN(_last))
        {
            Started = frame.Presented;
        }
        else if (Count < _samples.Length)
        {
            _samples[Count++] = new FrameSample(frame.Presented - Started, frame.Presented - _last, frame.WorkSeconds, frame.EngineSeconds, allocated - _allocated,
                (byte)Math.Min(255, g0 - _gen0), (byte)Math.Min(255, g1 - _gen1), (byte)Math.Min(255, g2 - _gen2), Activity(), Level());
        }
        _last = frame.Presented;
        (_gen0, _gen1, _gen2, _allocated) = (g0, g1, g2, allocated);
    }

    private static FrameActivity Activity()
    {
        if (!GameStateManager.HasInstance) return FrameActivity.Other;
        var states = GameStateManager.Instance;
        if (states.IsLoading) return states.CurState is DeathState ? FrameActivity.Dying : FrameActivity.Loading;
        return states.CurState switch
        {
            DungeoState => FrameActivity.Playing,
            DeathState => FrameActivity.Dying,
            _ => FrameActivity.Other,
        };
    }

    private static int Level() => Game.HasInstance ? Game.Instance.CurLevelIndex : -1;
}
