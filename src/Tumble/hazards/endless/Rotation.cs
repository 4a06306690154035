using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>Copies fanned out by angle around the pattern's spot, one every <see cref="delayTime"/>.</summary>
public sealed class Rotation : ReplayedPart
{
    public Template? itemTemplate;
    public int step = 1;
    public float delayTime = 0.2f;
    public float deltaZ = 10;
    public float curZ;

    protected override void Begin()
    {
        curZ = 0;
        StartRoutine(IE_Generate());
    }

    private IEnumerator IE_Generate()
    {
        for (int i = 0; i < step; i++)
        {
            EndlessCopies.Place(itemTemplate, Transform, System.Numerics.Vector2.Zero, curZ);
            curZ += deltaZ;
            yield return Yielders.GetWaitForSeconds(delayTime);
        }
        yield return EndlessCopies.HandOver();
    }
}
