using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A row of <see cref="step"/> equal copies along local x, rebuilt from scratch at creation.</summary>
public sealed class GenerateRow : Behaviour
{
    public int step = 5;
    public float delta_X = 10;
    public Template? rectTemplate;

    protected override void Start() => Generate();

    public void Generate()
    {
        Delete();
        if (step > 0 && rectTemplate is null)
        {
            Log.Error("GenerateRow " + Transform.HierarchyPath + ": no template to repeat");
            return;
        }
        for (int i = 0; i < step; i++)
        {
            var go = rectTemplate!.Instantiate(Transform);
            go.Transform.LocalScale = Vector2.One;
            go.Transform.LocalRotation = 0;
            go.Transform.LocalPosition = new Vector2(i * delta_X, 0);
        }
    }

    public void Delete() => GeneratorChildren.DestroyAll(Transform);
}

/// <summary>What the generators share about the pieces they own.</summary>
public static class GeneratorChildren
{
    /// <summary>Destroys every child of <paramref name="t"/> at once, so a rebuild in the same frame starts empty.</summary>
    public static void DestroyAll(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(t.GetChild(i).GameObject);
    }
}
