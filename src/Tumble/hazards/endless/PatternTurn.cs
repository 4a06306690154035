using System.Collections;
using Brindle;

namespace Tumble;

/// <summary>What a pattern generator does in its turn: places its copies one by one, then may hand over.</summary>
public interface ICopyPlacer
{
    /// <summary>Copies of the turn, read before each one (a variety may change it as the turn begins).</summary>
    int Copies { get; }

    /// <summary>Game seconds to wait after each copy.</summary>
    float Interval { get; }

    /// <summary>Places the next copy and moves on to the one after it.</summary>
    void PlaceNext();

    /// <summary>Whether the turn ends by handing over to the next pattern.</summary>
    bool HandsOver { get; }
}

/// <summary>
/// One turn of a pattern as a routine: a copy every <see cref="ICopyPlacer.Interval"/>, then, for a pattern that
/// hands over, <see cref="BaseInfiniteEdge.EndPause"/> and the next pattern. A pattern keeps one and restarts it
/// at every turn, so hours of turns allocate nothing.
/// </summary>
public sealed class PatternTurn(ICopyPlacer placer) : IEnumerator
{
    private int _placed;
    private bool _pausing, _handedOver;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (!_pausing)
        {
            if (_placed < placer.Copies)
            {
                _placed++;
                placer.PlaceNext();
                Current = Yielders.GetWaitForSeconds(placer.Interval);
                return true;
            }
            if (!placer.HandsOver) return false;
            _pausing = true;
            Current = Yielders.GetWaitForSeconds(BaseInfiniteEdge.EndPause);
            return true;
        }
        if (_handedOver) return false;
        _handedOver = true;
        if (infiniteLevel.HasInstance) infiniteLevel.Instance.Next();
        Current = Yielders.EndOfFrame;
        return true;
    }

    public void Reset()
    {
        _placed = 0;
        _pausing = _handedOver = false;
        Current = null;
    }
}
