/*
 * Changes time, input, physics, templates, settings and application state under one world, then
 * creates another and checks that the defaults are back. Constructing a host makes its world
 * current and does the reset; only what was saved to files carries over. The second test checks
 * that per-run objects are made once per world.
 */
using Xunit;
using System.Globalization;
using System.Numerics;

namespace Tumble.Engine.Tests.Scene;

/// <summary>Creating a world is the one reset: nothing one run changes reaches the next.</summary>
[Collection("Static")]
public sealed class WorldResetTests
{
    [Fact]
    public void A_second_world_after_a_first_that_changed_everything_starts_from_the_defaults_but_its_files()
    {
        using var test = TestWorld.Sandboxed();
        var first = test.Host;
        var template = Template.Parse("""{ "name": "Registered" }""", "test")!;
        first.StepFrames(5);
        Time.TimeScale = 0.3f;
        Time.TargetFrameRate = 60;
        Engine.Input.EnqueueKey(KeyEventKind.Down, Key.Space);
        first.Step();
        // No step follows, so this event is still waiting when the second world is made.
        Engine.Input.EnqueuePointer(PointerEventKind.Down, new Vector2(10, 10));
        Physics.IgnoreLayerCollision(0, 1);
        TemplateLibrary.Register("test/Registered", template);
        Settings.SetInt("volume", 3);
        Application.SystemCulture = () => CultureInfo.GetCultureInfo("zh-HK");
        Application.InternetReachable = () => false;
        Application.Quit();
        Assert.True(Engine.Input.GetKey(Key.Space));

        // Built directly, not through a new sandbox, so it reads the same files as the first.
        var second = new HeadlessHost();

        Assert.NotSame(first.World, second.World);
        Assert.Same(second.World, World.Current);
        // Checked before the step below, which would advance the frame count.
        Assert.Equal((1f, 40, 0L, 0.0), (Time.TimeScale, Time.TargetFrameRate, Time.FrameCount, Time.RealtimeSinceStartup));
        // Input left in the queue would surface in this step.
        second.Step();
        Assert.False(Engine.Input.GetKey(Key.Space));
        Assert.Empty(Engine.Input.PointerEvents);
        Assert.True(Physics.LayersCollide(0, 1));
        // Declared before the lookup, which logs an error for a missing template.
        test.ExpectError("template not found", "test/Registered");
        Assert.Null(TemplateLibrary.Get("test/Registered"));
        Assert.Equal(CultureInfo.CurrentUICulture, Application.SystemCulture());
        Assert.True(Application.InternetReachable());
        Assert.False(Application.QuitRequested);
        // What the first run wrote to its files is read again, as after a restart.
        Assert.Equal(3, Settings.GetInt("volume"));
    }

    [Fact]
    public void Per_run_state_of_the_game_is_made_once_per_world()
    {
        using var first = TestWorld.Sandboxed();
        var a = World.Current.PerRun<List<string>>();
        a.Add("x");
        Assert.Same(a, World.Current.PerRun<List<string>>());
        World.Current.ResetPerRun<List<string>>();
        Assert.Empty(World.Current.PerRun<List<string>>());
        World.Current.PerRun<List<string>>().Add("y");

        // The first world is not yet disposed; its "y" must still not appear here.
        using var second = TestWorld.Sandboxed();
        Assert.Empty(World.Current.PerRun<List<string>>());
    }
}
