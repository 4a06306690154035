/*
 * Builds small scenes in a sandboxed world, marks objects or components for destruction, steps the
 * host and checks what IsAlive and the lookups report. Destroy only queues its target, which stays
 * usable for the rest of the step, while DestroyImmediate takes effect at the call. IsAlive is
 * asked instead of a null test because the C# reference to a destroyed object stays non-null.
 */
using Xunit;

namespace Tumble.Engine.Tests.Scene;

/// <summary>Destruction is carried out at the end of the frame; from then on the object reads as absent everywhere.</summary>
[Collection("Static")]
public sealed class DestructionTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Tells two markers on one object apart, so a lookup shows which of them it returned.
        /// </summary>
        public int id;
    }

    [Fact]
    public void A_destroyed_object_stays_alive_until_the_end_of_the_frame_then_reads_as_absent()
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("Doomed");
        var marker = go.AddComponent<Marker>();
        var child = new GameObject("Child", go.Transform);
        // Taken inside the hook but asserted after the step: an exception thrown in a hook is
        // logged by the engine, so a failed assertion there would not fail the test directly.
        bool aliveAfterCall = false, foundAfterCall = false, componentAfterCall = false;
        var killer = new GameObject("Killer").AddComponent<Hooks>();
        killer.OnUpdate = () =>
        {
            killer.OnUpdate = null;
            EngineObject.Destroy(go);
            aliveAfterCall = go.IsAlive() && child.IsAlive();
            foundAfterCall = GameObject.Find("Doomed") == go;
            componentAfterCall = go.GetComponent<Marker>() == marker;
        };

        world.Host.Step();

        Assert.True(aliveAfterCall);
        Assert.True(foundAfterCall);
        Assert.True(componentAfterCall);
        Assert.False(go.IsAlive());
        // Only the parent was destroyed; its child and its components must go with it.
        Assert.False(child.IsAlive());
        Assert.False(marker.IsAlive());
        Assert.False(go.ActiveInHierarchy);
        Assert.Null(GameObject.Find("Doomed"));
        Assert.Null(GameObject.Find("Doomed/Child"));
        Assert.Null(GameObject.Find("Child"));
        Assert.DoesNotContain(go.Transform, world.Host.World.Roots);
    }

    [Fact]
    public void GetComponent_skips_a_destroyed_component_and_finds_the_next_one()
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("A");
        var first = go.AddComponent<Marker>();
        first.id = 1;
        go.AddComponent<Marker>().id = 2;

        EngineObject.Destroy(first);
        // Destroy has only queued the first marker, so until the step it is still the one found.
        Assert.Equal(1, go.GetComponent<Marker>()!.id);
        world.Host.Step();

        Assert.Equal(2, go.GetComponent<Marker>()!.id);
        Assert.Equal([2], go.GetComponents<Marker>().Select(m => m.id));
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void Find_skips_a_destroyed_object_and_finds_a_live_one_of_the_same_name()
    {
        using var world = TestWorld.Sandboxed();
        var first = new GameObject("Twin");
        var second = new GameObject("Twin");
        new GameObject("Kid", second.Transform);
        Assert.Same(first, GameObject.Find("Twin"));

        EngineObject.Destroy(first);
        world.Host.Step();

        Assert.Same(second, GameObject.Find("Twin"));
        // Only the second twin has a Kid, so the path has to resolve through the live object.
        Assert.Same(second, GameObject.Find("Twin/Kid")!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_reference_that_was_never_set_and_one_that_was_destroyed_both_read_as_absent()
    {
        using var world = TestWorld.Sandboxed();
        GameObject? never = null;
        var destroyed = new GameObject("Gone");
        EngineObject.DestroyImmediate(destroyed);
        Assert.False(never.IsAlive());
        Assert.False(destroyed.IsAlive());
        // Destroying what is already gone is harmless.
        EngineObject.Destroy(destroyed);
        EngineObject.Destroy(never);
        world.Host.Step();
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The delay of 0.9 s counts scaled time: 0.5 real seconds at scale 1 fall short, 1.0 passes
    /// it, and 5 seconds at scale 0 add up to nothing.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f, false)]
    [InlineData(1.0f, 1.0f, true)]
    [InlineData(0.0f, 5.0f, false)]
    public void A_delayed_destruction_waits_for_scaled_time(float timeScale, double realSeconds, bool gone)
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("Later");
        Time.TimeScale = timeScale;
        EngineObject.Destroy(go, 0.9f);
        world.Host.RunFor(realSeconds);
        Assert.Equal(gone, !go.IsAlive());
    }

    [Fact]
    public void Objects_destroyed_from_OnDestroy_go_in_the_same_frame()
    {
        using var world = TestWorld.Sandboxed();
        var other = new GameObject("Other");
        var log = new List<string>();
        var go = new GameObject("First");
        go.AddComponent(new Recorder(log, "R"));
        go.AddComponent(new DestroyOnDestroy { Target = other });
        EngineObject.Destroy(go);
        world.Host.Step();
        Assert.False(other.IsAlive());
        // Destroyed before its first step, the object still gets Start and a full round of
        // updates, then leaves at the end. FixedUpdate is filtered out so the trace does not
        // depend on the default step length.
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start", "R.Update", "R.LateUpdate", "R.OnDisable", "R.OnDestroy"], log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    private sealed class DestroyOnDestroy : Behaviour
    {
        public GameObject? Target { get; init; }
        /// <summary>
        /// Queues another object while destruction is already being carried out; the same step must
        /// take that one too.
        /// </summary>
        protected override void OnDestroy() => Destroy(Target);
    }
}
