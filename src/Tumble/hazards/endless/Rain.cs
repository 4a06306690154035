using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Copies scattered over a grid that bounces between its bounds, one every <see cref="deltaTime"/>.</summary>
public sealed class Rain : ReplayedPart, ICopyPlacer
{
    public Template? itemTemplate;
    public int step = 1;
    public float deltaTime = 0.2f;
    public float deltaX, deltaY;
    public float minX = -640, maxX = 640;
    public float minY = -320, maxY = 320;
    public float curX, curY;

    private PatternTurn? _turn;
    private Routine? _routine;

    protected override void Begin()
    {
        curX = minX;
        curY = minY;
        RunRoutine(ref _routine, _turn ??= new PatternTurn(this));
    }

    int ICopyPlacer.Copies => step;
    float ICopyPlacer.Interval => deltaTime;
    bool ICopyPlacer.HandsOver => true;

    void ICopyPlacer.PlaceNext()
    {
        EndlessCopies.Place(itemTemplate, Transform, new Vector2(curX, curY), 0);
        Advance();
    }

    /// <summary>One step of the grid: each axis turns round once it has reached or passed a bound.</summary>
    public void Advance()
    {
        curX += deltaX;
        if (curX >= maxX || curX <= minX) deltaX = -deltaX;
        curY += deltaY;
        if (curY >= maxY || curY <= minY) deltaY = -deltaY;
    }
}
