using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Holds one fresh copy of <see cref="Template"/> while enabled: each enable starts it anew.</summary>
public sealed class CreateTemplate : Behaviour
{
    public Template? Template;
    public GameObject? inst;

    protected override void OnEnable()
    {
        Remove();
        if (Template is null) return;
        inst = Template.Instantiate(Transform);
        inst.Transform.LocalPosition = Vector2.Zero;
        inst.Transform.LocalScale = Vector2.One;
        inst.Transform.LocalRotation = 0;
    }

    protected override void OnDisable() => Remove();

    private void Remove()
    {
        if (inst.IsAlive()) Destroy(inst!);
        inst = null;
    }
}
