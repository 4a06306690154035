using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>One straight segment of a drawn ring, shared by the ring pieces and the ring generator.</summary>
public static class RingSegment
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> from <paramref name="p"/> towards
    /// <paramref name="q"/>: 10 units longer than the chord so neighbours overlap, its forward axis turned to
    /// <paramref name="centre"/> so its length runs along the ring.
    /// </summary>
    public static GameObject Place(Template template, Transform parent, Vector2 p, Vector2 q, Vector2 centre)
    {
        var go = template.Instantiate(parent);
        go.Transform.Position = p;
        float scaleX = go.Transform.LossyScale.X == 0 ? 1 : go.Transform.LossyScale.X;
        var sized = Sized(go);
        if (sized is not null) sized.Size = new Vector2(Vector2.Distance(q, p) / scaleX + 10, 16);
        go.Transform.Rotation = MainPlayer.AngleOf(centre - p) - 90;
        return go;
    }

    /// <summary>The first component of <paramref name="go"/> that has a size gameplay may set.</summary>
    public static ISized? Sized(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is ISized s) return s;
        return null;
    }
}
