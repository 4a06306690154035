namespace Tumble.Engine;

public sealed partial class World
{
    /// <summary>
    /// Takes <paramref name="go"/> out of play as destroying it would, but keeps it whole for
    /// <see cref="Reinstate"/>: it is switched off (its behaviours disabled, their routines stopped, its touches
    /// ended), its behaviours leave the per-frame lists and its rigid bodies leave the physics world, with their
    /// shapes kept (a collider on a body of its own stays parked where it is). What is made again and again (the
    /// avatar after each death) then costs nothing to bring back. A part of it retired on its own before stays
    /// retired when it comes back.
    /// </summary>
    public void Retire(GameObject go)
    {
        if (go.IsDestroyed || go.Retired) return;
        go.SetActive(false);
        go.Retired = true;
        Walk(go, retire: true, PhysicsWorld.CurrentIfAny);
    }

    /// <summary>
    /// Brings a retired object back as if it had just been made: its behaviours join the per-frame lists at their
    /// ends and its bodies the physics world's, in the order a new copy's would (so a world that brings an
    /// object back steps exactly as one that made it anew), then it is switched on under its current parent.
    /// Its state is its own: whoever retired it sets what a new copy would have before calling this.
    /// </summary>
    public void Reinstate(GameObject go)
    {
        if (go.IsDestroyed || !go.Retired) return;
        go.Retired = false;
        Walk(go, retire: false, PhysicsWorld.Current);
        go.SetActive(true);
    }

    // Pre-order, components in their order: the order in which a template builds its copy.
    private void Walk(GameObject go, bool retire, PhysicsWorld? physics)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (retire) Lifecycle.Withdraw(b); else Lifecycle.Register(b);
            if (b is not Rigidbody { Link: { } link } || physics is null) continue;
            if (retire) physics.Withdraw(link); else physics.Restore(link);
        }
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].GameObject.Retired) Walk(kids[i].GameObject, retire, physics);
    }
}
