using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>The plain pattern: a burst of copies at one spot, one every <see cref="deltaTime"/>, then the next pattern.</summary>
public class BaseInfiniteEdge : ReplayedPart, ICopyPlacer
{
    /// <summary>Game seconds between the last copy and the hand-over to the next pattern.</summary>
    public const float EndPause = 2;

    public Template? itemTemplate;
    public int step = 1;
    public float deltaTime = 0.2f;

    private PatternTurn? _turn;
    private Routine? _routine;

    // A pattern is kept for its next turn rather than destroyed; each time it is taken again it plays anew.
    protected sealed override void Begin() => RunRoutine(ref _routine, IE_Generate());

    /// <summary>The generating routine: the pattern's one turn, set back to its start.</summary>
    protected IEnumerator IE_Generate()
    {
        BeginTurn();
        return _turn ??= new PatternTurn(this);
    }

    /// <summary>Sets the generator at the start of its turn, before the first copy.</summary>
    protected virtual void BeginTurn() { }

    protected virtual void PlaceNext() => EndlessCopies.Place(itemTemplate, Transform, System.Numerics.Vector2.Zero, 0);

    protected virtual bool HandsOver => true;

    int ICopyPlacer.Copies => step;
    float ICopyPlacer.Interval => deltaTime;
    void ICopyPlacer.PlaceNext() => PlaceNext();
    bool ICopyPlacer.HandsOver => HandsOver;
}
