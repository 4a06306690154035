/*
 * Fans copies out by angle: each start of the part zeroes the angle and restarts one kept
 * PatternTurn, which calls back for each copy and then hands over.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Copies fanned out by angle around the pattern's spot, one every <see cref="delayTime"/>.</summary>
public sealed class Rotation : ReplayedPart, ICopyPlacer
{
    public Template? itemTemplate;
    public int step = 1;
    public float delayTime = 0.2f;
    public float deltaZ = 10;
    public float curZ;

    private PatternTurn? _turn;
    private Routine? _routine;

    protected override void Begin()
    {
        curZ = 0;
        RunRoutine(ref _routine, _turn ??= new PatternTurn(this));
    }

    int ICopyPlacer.Copies => step;
    float ICopyPlacer.Interval => delayTime;
    bool ICopyPlacer.HandsOver => true;

    void ICopyPlacer.PlaceNext()
    {
        EndlessCopies.Place(itemTemplate, Transform, System.Numerics.Vector2.Zero, curZ);
        // With deltaZ 10 the copies are placed at 0, 10, 20.
        curZ += deltaZ;
    }
}
