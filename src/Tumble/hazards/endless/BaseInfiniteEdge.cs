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

    protected override void Start() => StartRoutine(IE_Generate());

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

/// <summary>What every pattern generator shares: placing a copy and handing over to the next pattern.</summary>
internal static class EndlessCopies
{
    public static GameObject? Place(Template? template, Transform parent, System.Numerics.Vector2 localPosition, float localRotation)
    {
        if (template is null) return null;
        var go = template.Instantiate(parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }

    public static IEnumerator HandOver()
    {
        yield return Yielders.GetWaitForSeconds(BaseInfiniteEdge.EndPause);
        if (infiniteLevel.HasInstance) infiniteLevel.Instance.Next();
        yield return Yielders.EndOfFrame;
    }
}
