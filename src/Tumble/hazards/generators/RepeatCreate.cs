using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>Creates a copy of <see cref="itemTemplate"/> every <see cref="delayTime"/> seconds of game time, without end.</summary>
public sealed class RepeatCreate : Behaviour
{
    public bool bForever;
    public float startDelayTime;
    public float delayTime = 2;
    public Template? itemTemplate;
    public GameObject? parent;

    protected override void Start() => StartRoutine(IE_Create());

    private IEnumerator IE_Create()
    {
        yield return Yielders.GetWaitForSeconds(startDelayTime);
        if (itemTemplate is null) yield break;
        // Without a positive interval the copies would pile up one per frame for ever.
        bool repeat = delayTime > 0;
        if (!repeat) Log.Error("RepeatCreate " + Transform.HierarchyPath + ": interval " + delayTime + " s is not positive; one copy made");
        do
        {
            var go = itemTemplate.Instantiate(parent.IsAlive() ? parent!.Transform : Transform);
            go.SetActive(true);
            if (repeat) yield return Yielders.GetWaitForSeconds(delayTime);
        } while (repeat);
    }
}
