using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A ring of <see cref="MaxLine"/> line pieces; a designer operation, nothing calls it in play.</summary>
public sealed class CreateCircle : Behaviour
{
    public Transform? traRadius;
    public int MaxLine = 10;
    public float weight = 120;
    public float radius;

    public void Create()
    {
        Delete();
        var centre = Transform.Position;
        radius = traRadius.IsAlive() ? Vector2.Distance(centre, traRadius!.Position) : 0;
        if (MaxLine <= 0) return;
        var template = ResourceData.Instance.CircleLine;
        if (template is null)
        {
            Log.Error("CreateCircle " + Transform.HierarchyPath + ": no ring piece template in the shared resources");
            return;
        }
        // Whole degrees: a count that does not divide 360 leaves a gap, as the ring has always been drawn.
        int h = 360 / MaxLine;
        for (int i = 0; i < MaxLine; i++)
        {
            float a = h * i * MathF.PI / 180f;
            var go = template.Instantiate(Transform);
            var sized = RingSegment.Sized(go);
            if (sized is not null) sized.Size = new Vector2(weight, sized.Size.Y);
            go.Transform.Position = new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
            go.Transform.LocalRotation = h * i;
        }
    }

    public void Delete() => GeneratorChildren.DestroyAll(Transform);
}
