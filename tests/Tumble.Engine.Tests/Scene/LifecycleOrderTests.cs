/*
 * Runs named scenarios in which a Recorder logs its lifecycle calls, then compares the joined log
 * with an expected trace. A scenario changes the scene between frames or from a hook, and
 * Scenario.Frame writes a bar before stepping the world. Calls caused between frames therefore
 * stand before the next bar, and calls made by the step stand after it. Separate tests cover a
 * frame without a fixed step, a component added in Update and a hook that throws.
 */
using Xunit;

namespace Tumble.Engine.Tests.Scene;

/// <summary>
/// The order of lifecycle calls across the ways an object comes and goes. Each frame is 0.02 s, so it holds
/// exactly one fixed step; "|" marks the start of a frame in the expected traces.
/// </summary>
[Collection("Static")]
public sealed class LifecycleOrderTests
{
    private const double OneFixedStep = 0.02;

    private sealed class Scenario(TestWorld world)
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// The callback is set on the instance before AddComponent gets it, because on an active
        /// object Awake runs inside that call and would miss a callback set afterwards.
        /// </summary>
        public Recorder Add(GameObject go, Action<Recorder>? onAwake = null) =>
            (Recorder)go.AddComponent(new Recorder(Log, "R") { OnAwake = onAwake });

        public void Frame()
        {
            Log.Add("|");
            world.Host.Step(OneFixedStep);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }
    }

    /// <summary>
    /// What one enabled, started component logs in a frame of OneFixedStep.
    /// </summary>
    private const string Tick = "R.FixedUpdate R.Update R.LateUpdate";

    private static readonly Dictionary<string, (Action<Scenario> run, string expected)> Scenarios = new()
    {
        ["added to an active object"] = (s =>
        {
            // Awake and OnEnable come before the first bar, as they run during the add; Start
            // waits for the frame.
            s.Add(new GameObject("A"));
            s.Frames(2);
        }, $"R.Awake R.OnEnable | R.Start {Tick} | {Tick}"),

        ["added to an inactive object, then activated"] = (s =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            // Nothing is logged for an inactive object, so the first frame stays empty and Awake
            // comes only with the activation.
            s.Add(go);
            s.Frame();
            go.SetActive(true);
            s.Frame();
        }, $"| R.Awake R.OnEnable | R.Start {Tick}"),

        ["child activated while its parent is inactive stays asleep"] = (s =>
        {
            var parent = new GameObject("P");
            parent.SetActive(false);
            var child = new GameObject("C", parent.Transform);
            child.SetActive(false);
            s.Add(child);
            // The child's own flag is now on, but Awake needs the whole chain of parents active,
            // so it waits for the parent's activation below.
            child.SetActive(true);
            s.Frame();
            parent.SetActive(true);
            s.Frame();
        }, $"| R.Awake R.OnEnable | R.Start {Tick}"),

        ["disabled before its first frame, enabled later"] = (s =>
        {
            var r = s.Add(new GameObject("A"));
            // OnDisable follows at once, and the first frame passes without Start. Enabling again
            // repeats OnEnable but not Awake, and Start runs in the next frame.
            r.Enabled = false;
            s.Frame();
            r.Enabled = true;
            s.Frame();
        }, $"R.Awake R.OnEnable R.OnDisable | R.OnEnable | R.Start {Tick}"),

        ["destroys its own object in Awake, added during a frame"] = (s =>
        {
            var spawner = new GameObject("Spawner").AddComponent<Hooks>();
            bool spawned = false;
            spawner.OnUpdate = () =>
            {
                // The hook runs in both frames; the flag keeps the second from adding another
                // object.
                if (spawned) return;
                spawned = true;
                // Destroy only queues, so OnEnable still follows Awake. OnDisable and OnDestroy
                // come at the end of the same frame, and Start never runs because a component
                // added in Update would start only in the next one.
                s.Add(new GameObject("A"), r => EngineObject.Destroy(r.GameObject));
            };
            s.Frames(2);
        }, "| R.Awake R.OnEnable R.OnDisable R.OnDestroy |"),

        ["destroyed during the Update of another behaviour"] = (s =>
        {
            var killer = new GameObject("Killer").AddComponent<Hooks>();
            var victim = new GameObject("Victim");
            s.Add(victim);
            s.Frame();
            // The victim finishes its whole tick before OnDisable and OnDestroy. The hook stays
            // set, so in the last frame it destroys an object already gone, which must log neither
            // a call nor an error.
            killer.OnUpdate = () => EngineObject.Destroy(victim);
            s.Frames(2);
        }, $"R.Awake R.OnEnable | R.Start {Tick} | {Tick} R.OnDisable R.OnDestroy |"),

        ["destroyed on an inactive object it never woke on"] = (s =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            var r = s.Add(go);
            // A component that never had Awake gets no OnDestroy either, and activating its object
            // afterwards wakes nothing.
            EngineObject.Destroy(r);
            s.Frame();
            go.SetActive(true);
            s.Frame();
        }, "| |"),

        ["disabled, then destroyed: OnDisable once"] = (s =>
        {
            var r = s.Add(new GameObject("A"));
            s.Frame();
            // Logs OnDisable immediately, before the bar; the destruction in the next frame then
            // adds OnDestroy alone.
            r.Enabled = false;
            EngineObject.Destroy(r);
            s.Frame();
        }, $"R.Awake R.OnEnable | R.Start {Tick} R.OnDisable | R.OnDestroy"),

        ["destroyed while its object is inactive"] = (s =>
        {
            var go = new GameObject("A");
            s.Add(go);
            s.Frame();
            // Deactivating the object has the same effect as disabling the component. Since it had
            // already woken, OnDestroy is still due although the object is inactive.
            go.SetActive(false);
            EngineObject.Destroy(go);
            s.Frame();
        }, $"R.Awake R.OnEnable | R.Start {Tick} R.OnDisable | R.OnDestroy"),

        ["parent deactivated and activated again"] = (s =>
        {
            var parent = new GameObject("P");
            s.Add(new GameObject("C", parent.Transform));
            s.Frame();
            parent.SetActive(false);
            s.Frame();
            // OnEnable runs again, but Awake and Start do not: each runs once in a component's
            // life.
            parent.SetActive(true);
            s.Frame();
        }, $"R.Awake R.OnEnable | R.Start {Tick} R.OnDisable | R.OnEnable | {Tick}"),

        ["re-parented under an inactive parent and back to the root"] = (s =>
        {
            var inactive = new GameObject("Hidden");
            inactive.SetActive(false);
            var go = new GameObject("A");
            s.Add(go);
            s.Frame();
            // Moving under an inactive parent disables at once, just as SetActive(false) would,
            // and moving back to the root enables again.
            go.Transform.SetParent(inactive.Transform);
            s.Frame();
            go.Transform.SetParent(null);
            s.Frame();
        }, $"R.Awake R.OnEnable | R.Start {Tick} R.OnDisable | R.OnEnable | {Tick}"),

        ["created under an inactive parent, woken by re-parenting"] = (s =>
        {
            var inactive = new GameObject("Hidden");
            inactive.SetActive(false);
            // Given the inactive parent at construction, the object is never active in the
            // hierarchy until it is moved out, so Awake waits for SetParent.
            var go = new GameObject("A", inactive.Transform);
            s.Add(go);
            s.Frame();
            go.Transform.SetParent(null);
            s.Frame();
        }, $"| R.Awake R.OnEnable | R.Start {Tick}"),
    };

    /// <summary>
    /// The theory passes names, not delegates, so each case is listed by a readable string and
    /// looked up again in the table.
    /// </summary>
    public static TheoryData<string> ScenarioNames => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void Hooks_run_in_the_documented_order(string name)
    {
        using var world = TestWorld.Sandboxed();
        var s = new Scenario(world);
        Scenarios[name].run(s);
        Assert.Equal(Scenarios[name].expected, string.Join(" ", s.Log));
        // A hook's exception is logged, not passed on, so a matching trace alone would not show
        // that one was thrown.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Start_comes_before_the_first_fixed_step_even_in_a_frame_without_one()
    {
        using var world = TestWorld.Sandboxed();
        var log = new List<string>();
        new GameObject("A").AddComponent(new Recorder(log, "R"));
        world.Host.Step(0.01); // no fixed step yet
        world.Host.Step(0.01); // the first fixed step
        // The first 0.01 s brings Start, Update and LateUpdate only; the second completes 0.02 s,
        // so FixedUpdate runs ahead of that frame's Update.
        Assert.Equal("R.Awake R.OnEnable R.Start R.Update R.LateUpdate R.FixedUpdate R.Update R.LateUpdate", string.Join(" ", log));
    }

    [Fact]
    public void A_component_added_in_Update_starts_and_ticks_from_the_next_frame()
    {
        using var world = TestWorld.Sandboxed();
        var log = new List<string>();
        var go = new GameObject("A");
        var adder = go.AddComponent<Hooks>();
        adder.OnUpdate = () =>
        {
            adder.OnUpdate = null;
            log.Add("|added");
            // Awake and OnEnable are logged inside this call, directly after the "|added" mark,
            // while Start and the ticks wait for the next frame.
            go.AddComponent(new Recorder(log, "R"));
        };
        world.Host.Step(OneFixedStep);
        log.Add("|");
        world.Host.Step(OneFixedStep);
        Assert.Equal($"|added R.Awake R.OnEnable | R.Start {Tick}", string.Join(" ", log));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        using var world = TestWorld.Sandboxed().ExpectError("boom");
        var log = new List<string>();
        var bad = new GameObject("Bad").AddComponent<Hooks>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent(new Recorder(log, "R"));
        world.Host.Step(OneFixedStep);
        Assert.Contains("R.Update", log);
        // The logged error must carry the object's name as well as the message, so the failing
        // hook can be found.
        Assert.Contains(world.Errors, e => e.Contains("boom") && e.Contains("Bad"));
    }
}
