using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>Copies fanned out by angle around the pattern's spot, one every <see cref="delayTime"/>.</summary>
public sealed class Rotation : Behaviour
{
    public Template? itemTemplate;
    public int step = 1;
    public float delayTime = 0.2f;
    public float deltaZ = 10;
    public float curZ;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Begin();
    }

    // Kept for its next turn, the pattern starts over each time it is taken again.
    protected override void OnEnable()
    {
        if (_started) Begin();
    }

    private void Begin()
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
