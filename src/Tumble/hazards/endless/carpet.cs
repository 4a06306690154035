using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>An axis-aligned rectangle in local units: x and y are its bottom-left corner.</summary>
public struct LocalRect
{
    public float x, y, width, height;

    public readonly float xMin => x;
    public readonly float xMax => x + width;
    public readonly float yMin => y;
}

/// <summary>
/// Copies laid row by row over a rectangle, turning at each side. It never hands over by itself: the endless
/// level stays on it until something else replaces it (a pattern that wraps it, say).
/// </summary>
// Templates name the component by this lower-case name; it stays so they keep working.
#pragma warning disable CS8981
public sealed class carpet : BaseInfiniteEdge
#pragma warning restore CS8981
{
    public LocalRect rect;
    public Vector2 delta;
    public Vector2 curPos;

    private Vector2? _startDelta;

    protected override void BeginTurn()
    {
        // The turns at the sides flip the step; a carpet taken again starts from the step it was given.
        _startDelta ??= delta;
        delta = _startDelta.Value;
        curPos = new Vector2(rect.xMin, rect.yMin);
    }

    protected override void PlaceNext()
    {
        EndlessCopies.Place(itemTemplate, Transform, curPos, 0);
        if (curPos.X > rect.xMax || curPos.X < rect.xMin)
        {
            delta.X = -delta.X;
            curPos.Y += delta.Y;
        }
        curPos.X += delta.X;
    }

    protected override bool HandsOver => false;
}
