/*
 * Feeds key and pointer events in through the host, or straight into Input, and checks in which
 * frame the game sees them. The probes write one string per Update, so a test reads as a
 * transcript: queue an event, step the host, compare the list of frames. The remaining tests cover
 * events queued from several threads, arrival times and the clean state of a new host.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Input;

using Input = Tumble.Engine.Input;

/// <summary>Input events are queued as they arrive and handed to the game at the start of the next frame.</summary>
[Collection("Static")]
public sealed class InputTests
{
    /// <summary>What Update saw of one key in each frame.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public Key Key { get; init; } = Key.Space;
        public List<string> Frames { get; } = [];

        /// <summary>
        /// The edges are recorded apart from the held state, so "down up -" means that the key went
        /// down and up before this frame and is no longer held.
        /// </summary>
        protected override void Update() =>
            Frames.Add((Input.GetKeyDown(Key) ? "down " : "") + (Input.GetKeyUp(Key) ? "up " : "") + (Input.GetKey(Key) ? "held" : "-"));
    }

    private sealed class PointerProbe : Behaviour
    {
        public List<string> Frames { get; } = [];

        /// <summary>
        /// The closing number is how many pointer events this frame received, which is 0 while a
        /// button is merely held.
        /// </summary>
        protected override void Update() =>
            Frames.Add((Input.GetMouseButtonDown(0) ? "down " : "") + (Input.GetMouseButtonUp(0) ? "up " : "") +
                       (Input.GetMouseButton(0) ? "held " : "") + Input.PointerEvents.Count);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_are_both_seen_in_the_next_frame_only()
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        // An empty frame first gives the "-" that the press is compared against.
        world.Host.Step();
        world.Host.PressKey(Key.Space);
        world.Host.StepFrames(2);
        Assert.Equal(["-", "down up -", "-"], probe.Frames);
    }

    [Fact]
    public void KeyDown_is_seen_only_in_the_frame_after_arrival_and_the_key_stays_held_until_released()
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        world.Host.KeyDown(Key.Space);
        world.Host.StepFrames(3);
        // The release arrives after the third frame, so the fourth reads "up -" and the fifth is
        // back to "-".
        world.Host.KeyUp(Key.Space);
        world.Host.StepFrames(2);
        Assert.Equal(["down held", "held", "held", "up -", "-"], probe.Frames);
    }

    [Fact]
    public void An_event_arriving_during_a_frame_waits_for_the_next_frame()
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        var injector = new GameObject("Injector").AddComponent<Hooks>();
        injector.OnLateUpdate = () =>
        {
            // The hook removes itself first, so the key is pressed in the first frame only.
            injector.OnLateUpdate = null;
            world.Host.KeyDown(Key.Space);
        };
        world.Host.StepFrames(2);
        Assert.Equal(["-", "down held"], probe.Frames);
    }

    [Fact]
    public void Events_queued_from_another_thread_all_arrive()
    {
        using var world = TestWorld.Sandboxed();
        const int perThread = 500;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) Input.EnqueuePointer(PointerEventKind.Move, new Vector2(i, i), -1);
        })).ToList();
        int seen = 0;
        var counter = new GameObject("Counter").AddComponent<Hooks>();
        // Summing over frames catches both losses and repeats, as either would move the total away
        // from 4 × 500 = 2000.
        counter.OnUpdate = () => seen += Input.PointerEvents.Count;
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) world.Host.Step();
        // Threads may queue their last events after the loop's final step has taken its batch;
        // this frame collects them.
        world.Host.Step();
        Assert.Equal(4 * perThread, seen);
    }

    [Fact]
    public void A_tap_is_a_press_and_a_release_at_the_tapped_point_in_the_next_frame()
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        // A tap queues two events, hence "down up 2" in a single frame, whereas the separate press
        // and release below are spread over three.
        world.Host.Tap(new Vector2(120, 300));
        world.Host.Step();
        Assert.Equal(new Vector2(120, 300), Input.MousePosition);
        world.Host.PointerDown(new Vector2(10, 10));
        world.Host.StepFrames(2);
        world.Host.PointerUp(new Vector2(12, 14));
        world.Host.Step();
        Assert.Equal(["down up 2", "down held 1", "held 0", "up 1"], probe.Frames);
        Assert.Equal(new Vector2(12, 14), Input.MousePosition);
    }

    [Fact]
    public void Events_carry_the_real_time_they_arrived_and_a_new_host_starts_with_nothing_held()
    {
        using (var world = TestWorld.Sandboxed())
        {
            world.Host.RunFor(1);
            world.Host.KeyDown(Key.A);
            world.Host.Step();
            // The key is queued after one second of run time and keeps that stamp, although it is
            // delivered in the following frame.
            Assert.Equal(1.0, Assert.Single(Input.KeyEvents).Time, 6);
            // No release follows, so the key is still held when this world is disposed, and the
            // next world has something to clear.
            Assert.True(Input.GetKey(Key.A));
        }

        using (var world = TestWorld.Sandboxed())
        {
            world.Host.Step();
            Assert.False(Input.GetKey(Key.A));
            Assert.Empty(Input.KeyEvents);
        }
    }
}
