/*
 * Plays small controllers written as JSON or built in code on headless game objects, and checks
 * the poses, state changes, events and error messages that come out. Most tests call Advance with
 * chosen seconds, so each expected value can be worked out by hand; the pause test steps whole
 * frames through the host instead, because there the game clock itself is under test. Build
 * supplies the shared object tree, and ControllerJson the states that most tests move through.
 * Messages are captured in _log, and _errors reads them back.
 */
using System.Numerics;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// Time.TimeScale is static, and a test that sets it to 0 would otherwise stop the clock under
/// another test.
/// </summary>
[Collection("Static")]
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case starts with its
    /// own host and an empty log.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Filtered anew on each access, so a check made after a second Parse also sees the errors that
    /// Parse added. Take counts before provoking further errors.
    /// </summary>
    private List<LogEntry> _errors => _log.Entries.Where(e => e.Level >= LogLevel.Error).ToList();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The scale curves are constant, 1 in "small" and 2 in "grow", so the scale alone tells which
    /// state is playing or how far a blend has come. Two transitions lead from "small" to "grow":
    /// the Go trigger has no duration and switches at once, while the Big bool fades over 0.5 s.
    /// "grow" does not loop and leaves for the clipless "done" at its end. The event times and
    /// strings are expected literally by the tests.
    /// </summary>
    private const string ControllerJson = """
    {
      "name": "test", "defaultState": "small",
      "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Big", "type": "bool" }, { "name": "Speed", "type": "float", "default": 1 } ],
      "clips": [
        { "name": "small", "length": 1, "loop": true, "curves": [ { "path": "", "property": "scale", "keys": [[0, 1, 1], [1, 1, 1]] } ],
          "events": [ { "time": 0.5, "function": "Tick", "string": "small" } ] },
        { "name": "grow", "length": 1, "curves": [
            { "path": "", "property": "scale", "keys": [[0, 2, 2], [1, 2, 2]] },
            { "path": "Child", "property": "active", "keys": [[0, 1], [0.5, 0]] } ],
          "events": [ { "time": 0, "function": "Tick", "string": "grow start" }, { "time": 1, "function": "Tick", "string": "grow end" } ] }
      ],
      "states": [
        { "name": "small", "clip": "small" },
        { "name": "grow", "clip": "grow", "speedParameter": "Speed" },
        { "name": "done" }
      ],
      "transitions": [
        { "from": "small", "to": "grow", "conditions": [ { "parameter": "Go", "mode": "if" } ] },
        { "from": "small", "to": "grow", "duration": 0.5, "conditions": [ { "parameter": "Big", "mode": "if" } ] },
        { "from": "grow", "to": "done", "hasExitTime": true, "exitTime": 1 }
      ]
    }
    """;

    /// <summary>
    /// Stands on the same object as the animator and records the string of each event. The method
    /// name must match "function" in the JSON, since events find it by name.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Tick(string what) => Calls.Add(what);
    }

    /// <summary>
    /// The child must be named "Child" to match the curve path. It starts inactive so that a test
    /// can see the "active" curve of "grow" switch it on; were it active from the start, that check
    /// would prove nothing.
    /// </summary>
    private (Animator animator, Receiver receiver, GameObject child) Build(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var controller = AnimatorController.Parse(ControllerJson, "test.json")!;
        var go = new GameObject("Animated");
        var child = new GameObject("Child", go.Transform);
        child.SetActive(false);
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.updateMode = mode;
        animator.runtimeAnimatorController = controller;
        return (animator, receiver, child);
    }

    /// <summary>
    /// The step that takes the transition puts "grow" at time 0 and adds none of its own 0.1 s:
    /// after a further 0.6 s the normalized time is 0.6, not 0.7. The child is on at time 0 and off
    /// from the key at 0.5.
    /// </summary>
    [Fact]
    public void A_trigger_switches_once_and_is_consumed()
    {
        var (animator, receiver, child) = Build();
        animator.Advance(0.1f);
        animator.SetTrigger("Go");
        animator.Advance(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("grow"));
        Assert.Equal(new Vector2(2, 2), animator.Transform.LocalScale);
        Assert.True(child.ActiveSelf);
        animator.Advance(0.6f);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
        animator.Advance(0.5f); // past the end: the exit-time transition to "done"
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("done"));
        // "grow end" lies at time 1, the same moment as the exit, so the step from 0.6 to 1.1 must
        // fire it before leaving the state. The "small" event at 0.5 is absent because that state
        // was left long before.
        Assert.Equal(new[] { "grow start", "grow end" }, receiver.Calls);
        Assert.False(animator.GetBool("Go"));
    }

    /// <summary>
    /// The steps add up to 0.33 s and 0.54 s, both past the 0.3 s clip, with the first step ending
    /// short of it. "idle" animates only the child, so nothing would correct the root's scale
    /// later: if the leaving step did not apply the pose at 0.3 s, the object would stay slightly
    /// under full size.
    /// </summary>
    [Theory]
    [InlineData(0.28f, 0.05f)]
    [InlineData(0.2f, 0.34f)]
    public void A_clip_left_through_its_exit_time_leaves_its_last_pose_whatever_the_step(float first, float second)
    {
        // An opening that scales up to 1 over 0.3 s, then a state that animates something else.
        var controller = AnimatorController.Parse("""
        {
          "name": "open", "defaultState": "show",
          "clips": [
            { "name": "show", "length": 0.3, "curves": [ { "path": "", "property": "scale", "interpolation": "smooth", "keys": [[0, 0.9, 0.9], [0.3, 1, 1]] } ] },
            { "name": "idle", "length": 1, "loop": true, "curves": [ { "path": "Child", "property": "scale", "keys": [[0, 1, 1], [1, 2, 2]] } ] }
          ],
          "states": [ { "name": "show", "clip": "show" }, { "name": "idle", "clip": "idle" } ],
          "transitions": [ { "from": "show", "to": "idle", "hasExitTime": true, "exitTime": 1 } ]
        }
        """, "open.json")!;
        var go = new GameObject("Opening");
        _ = new GameObject("Child", go.Transform);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.Advance(first);
        Assert.True(animator.Transform.LocalScale.X < 1);
        animator.Advance(second);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("idle"));
        Assert.Equal(Vector2.One, animator.Transform.LocalScale);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_over_its_duration()
    {
        var (animator, _, _) = Build();
        animator.SetBool("Big", true);
        animator.Advance(0.02f); // starts the 0.5 s fade
        Assert.True(animator.IsInTransition(0));
        // The step that started the fade does not count towards it, so this is 0.25 of 0.5 s, a
        // weight of one half: 1 + 0.5 × (2 − 1) = 1.5. The next 0.3 s brings the total to 0.55 s
        // and ends the fade.
        animator.Advance(0.25f);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 2);
        animator.Advance(0.3f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Loop_events_fire_once_per_lap_even_over_a_long_step()
    {
        var (animator, receiver, _) = Build();
        animator.Advance(0.4f);
        Assert.Empty(receiver.Calls);
        animator.Advance(0.2f);
        // Time goes from 0.6 to 2.6 in one step and passes 1.5 and 2.5, which gives two events on
        // top of the one at 0.5.
        animator.Advance(2.0f);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.All(receiver.Calls, c => Assert.Equal("small", c));
    }

    /// <summary>
    /// The animator's speed and the state's speed parameter multiply: 0.3 s × 2 × 0.5 = 0.3 of the
    /// one-second clip. The factors cancel out, so leaving out either one would give 0.15 or 0.6.
    /// </summary>
    [Fact]
    public void Speed_and_its_parameter_scale_the_playback()
    {
        var (animator, _, _) = Build();
        animator.Play("grow");
        animator.SetFloat("Speed", 0.5f);
        animator.speed = 2;
        animator.Advance(0.3f);
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.25f)]
    public void Unscaled_animators_run_while_the_game_is_paused(AnimatorUpdateMode mode, float expected)
    {
        var (animator, _, _) = Build(mode);
        animator.Play("grow");
        Time.TimeScale = 0;
        // Ten frames must bring the unscaled animator 0.25 s into the clip, while the normal one
        // stays at 0 because its time is multiplied by the zero scale.
        _host.StepFrames(10);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void Colour_and_alpha_curves_drive_graphics_and_groups()
    {
        var clip = AnimationClip.FromJson(System.Text.Json.JsonDocument.Parse("""
            { "name": "tint", "curves": [
              { "path": "", "property": "color", "keys": [[0, 1, 0, 0, 1], [1, 0, 0, 1, 1]] },
              { "path": "Group", "property": "alpha", "interpolation": "step", "keys": [[0, 1], [0.5, 0]] } ] }
            """).RootElement, "inline")!;
        var go = new GameObject("Panel", rect: true);
        var image = go.AddComponent<Image>();
        var group = new GameObject("Group", go.Transform, rect: true).AddComponent<CanvasGroup>();
        // No default state is named, so the only state is the one expected to play. A controller
        // put together in code needs Build before it is handed to the animator.
        var controller = new AnimatorController { states = { new AnimatorState { name = "tint", clip = clip } } };
        controller.Build();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.Advance(0.25f);
        // A quarter of the way from red to blue gives 0.75 red and 0.25 blue. The alpha curve is
        // stepped, so it holds 1 until its key at 0.5 and does not slide towards 0.
        Assert.Equal(new Color(0.75f, 0, 0.25f, 1), image.color);
        Assert.Equal(1, group.alpha);
        animator.Advance(0.5f);
        Assert.Equal(0, group.alpha);
    }

    /// <summary>
    /// Four faults give four errors: the unknown property "wobble", a rotation key with two values,
    /// an event without a time and a transition without "from". Both curves have a fault yet one is
    /// kept, so a bad key does not cost the whole curve. Text that is cut off yields no controller
    /// at all, only null and an error naming the file.
    /// </summary>
    [Fact]
    public void Broken_curves_and_events_are_reported_with_the_file_and_skipped()
    {
        var c = AnimatorController.Parse("""
            { "states": [ { "name": "s", "clip": "c" } ],
              "clips": [ { "name": "c", "curves": [
                  { "path": "", "property": "wobble", "keys": [[0, 1]] },
                  { "path": "", "property": "rotation", "keys": [[0, 1, 2], [1, 90]] } ],
                "events": [ { "function": "NoTime" } ] } ],
              "transitions": [ { "to": "s" } ] }
            """, "broken.json")!;
        Assert.Single(c.animationClips[0].Curves);
        Assert.Empty(c.animationClips[0].Events);
        Assert.Empty(c.transitions);
        Assert.Equal(4, _errors.Count);
        Assert.All(_errors, e => Assert.Contains("broken.json", e.Message));
        Assert.Null(AnimatorController.Parse("{ \"states\": [", "cut.json"));
        Assert.Contains("cut.json", _errors[^1].Message);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported()
    {
        var go = new GameObject("Lonely");
        var controller = AnimatorController.Parse(ControllerJson, "test.json")!;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Passes the "Tick" event at 0.5 on an object that has no component to take it.
        animator.Advance(0.6f);
        Assert.Contains(_errors, e => e.Message.Contains("Tick") && e.Message.Contains("no receiver"));
    }
}
