using System.Collections;
using System.Numerics;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>Copies scattered over a grid that bounces between its bounds, one every <see cref="deltaTime"/>.</summary>
public sealed class Rain : ReplayedPart
{
    public Template? itemTemplate;
    public int step = 1;
    public float deltaTime = 0.2f;
    public float deltaX, deltaY;
    public float minX = -640, maxX = 640;
    public float minY = -320, maxY = 320;
    public float curX, curY;

    protected override void Begin()
    {
        curX = minX;
        curY = minY;
        StartRoutine(IE_Generate());
    }

    private IEnumerator IE_Generate()
    {
        for (int i = 0; i < step; i++)
        {
            EndlessCopies.Place(itemTemplate, Transform, new Vector2(curX, curY), 0);
            Advance();
            yield return Yielders.GetWaitForSeconds(deltaTime);
        }
        yield return EndlessCopies.HandOver();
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
