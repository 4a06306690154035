using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>The plain pattern: a burst of copies at one spot, one every <see cref="deltaTime"/>, then the next pattern.</summary>
public class BaseInfiniteEdge : Behaviour
{
    /// <summary>Game seconds between the last copy and the hand-over to the next pattern.</summary>
    public const float EndPause = 2;

    public Template? itemTemplate;
    public int step = 1;
    public float deltaTime = 0.2f;

    private bool _started;

    // A pattern is kept for its next turn rather than destroyed; each time it is taken again it plays anew.
    protected override void Start()
    {
        _started = true;
        StartRoutine(IE_Generate());
    }

    protected override void OnEnable()
    {
        if (_started) StartRoutine(IE_Generate());
    }

    protected virtual IEnumerator IE_Generate()
    {
        for (int i = 0; i < step; i++)
        {
            EndlessCopies.Place(itemTemplate, Transform, System.Numerics.Vector2.Zero, 0);
            yield return Yielders.GetWaitForSeconds(deltaTime);
        }
        yield return EndlessCopies.HandOver();
    }
}
