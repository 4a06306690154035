using Xunit;

namespace Tumble.Engine.Tests.Loop;

/// <summary>How many 0.02 s fixed steps each frame runs, for short, long and paused frames.</summary>
[Collection("Static")]
public sealed class FixedStepTests
{
    /// <summary>Frame length, time scale, frames run, the step counts one frame may have, and the total.</summary>
    public static TheoryData<double, float, int, int[], int> Frames => new()
    {
        // Shorter frames than the step: a step every other frame.
        { 0.01, 1f, 10, [0, 1], 5 },
        // A step and a quarter per frame.
        { 0.025, 1f, 40, [1, 2], 50 },
        // Longer frames: 2.5 steps each on average.
        { 0.05, 1f, 10, [2, 3], 25 },
        // A hitch of a whole second is clamped to a third of a second: 16 or 17 steps, never 50.
        { 1.0, 1f, 3, [16, 17], 50 },
        // Paused: scaled time stands still, so no fixed step runs at all.
        { 0.025, 0f, 40, [0], 0 },
        // Slow motion: proportionally fewer steps (0.3 s of scaled time per real second).
        { 0.025, 0.3f, 40, [0, 1], 15 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Fixed_steps_follow_scaled_time(double frame, float timeScale, int frames, int[] allowedPerFrame, int total)
    {
        using var world = TestWorld.Sandboxed();
        var counter = new GameObject("Counter").AddComponent<Hooks>();
        int steps = 0;
        var deltas = new HashSet<float>();
        counter.OnFixedUpdate = () =>
        {
            steps++;
            deltas.Add(Time.DeltaTime);
        };
        Time.TimeScale = timeScale;

        var perFrame = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = steps;
            world.Host.Step(frame);
            perFrame.Add(steps - before);
        }

        Assert.All(perFrame, n => Assert.Contains(n, allowedPerFrame));
        Assert.Equal(total, steps);
        Assert.Equal(total, (int)Time.FixedStepCount);
        if (total > 0) Assert.Equal([Time.FixedDeltaTime], deltas);
    }

    [Fact]
    public void Each_step_of_a_long_frame_knows_how_many_steps_of_that_frame_come_after_it()
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<Hooks>();
        var left = new List<int>();
        probe.OnFixedUpdate = () => left.Add(Time.FixedStepsLeftInFrame);
        world.Host.Step(0.07);
        Assert.Equal([2, 1, 0], left);
        left.Clear();
        world.Host.Step(0.02);
        world.Host.Step(0.02);
        Assert.Equal([0, 0], left);
        Assert.Equal(0, Time.FixedStepsLeftInFrame);
    }

    [Theory]
    [InlineData(0.025, 1f, 0.025f)]
    [InlineData(0.025, 0.3f, 0.0075f)]
    [InlineData(0.025, 0f, 0f)]
    [InlineData(1.0, 1f, 1f / 3f)]
    public void Delta_time_in_Update_is_the_scaled_clamped_frame_and_unscaled_ignores_the_scale(double frame, float timeScale, float expectedDelta)
    {
        using var world = TestWorld.Sandboxed();
        var probe = new GameObject("Probe").AddComponent<Hooks>();
        float delta = -1, unscaled = -1;
        bool inFixed = true;
        probe.OnUpdate = () =>
        {
            delta = Time.DeltaTime;
            unscaled = Time.UnscaledDeltaTime;
            inFixed = Time.InFixedStep;
        };
        Time.TimeScale = timeScale;
        world.Host.Step(frame);
        Assert.Equal(expectedDelta, delta, 1e-6f);
        Assert.Equal((float)Math.Min(frame, Time.MaximumDeltaTime), unscaled, 1e-6f);
        Assert.False(inFixed);
    }

    [Fact]
    public void Scaled_time_stands_still_at_time_scale_zero_while_real_time_goes_on()
    {
        using var world = TestWorld.Sandboxed();
        world.Host.RunFor(1.0);
        Time.TimeScale = 0;
        world.Host.RunFor(2.0);
        Time.TimeScale = 0.3f;
        world.Host.RunFor(1.0);
        Assert.Equal(1.3, Time.TimeSinceStart, 3);
        Assert.Equal(4.0, Time.UnscaledTime, 3);
        Assert.Equal(4.0, Time.RealtimeSinceStartup, 3);
        Assert.Equal(160, Time.FrameCount);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_nonsense_frame_length_counts_as_an_empty_frame(double frame)
    {
        using var world = TestWorld.Sandboxed();
        world.Host.Step(frame);
        Assert.Equal(0, Time.TimeSinceStart);
        Assert.Equal(0, Time.FixedStepCount);
        Assert.Equal(1, Time.FrameCount);
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(0.047)]
    public void A_hold_stops_the_steps_at_the_same_count_and_the_game_time_with_them(double frame)
    {
        using var world = TestWorld.Sandboxed();
        var counter = new GameObject("Counter").AddComponent<Hooks>();
        int steps = 0;
        float updateTime = 0;
        counter.OnFixedUpdate = () => steps++;
        counter.OnUpdate = () => updateTime += Time.DeltaTime;
        // Held from the fifth step on, whether it falls first or in the middle of a frame.
        world.World.FixedStepHold = () => steps >= 5;
        for (int i = 0; i < 20; i++) world.Host.Step(frame);
        Assert.Equal(5, steps);
        // The frames' game time covers the steps that ran and no more; real time goes on.
        Assert.Equal(5 * Time.FixedDeltaTime, updateTime, 1e-5f);
        Assert.Equal(5 * Time.FixedDeltaTime, Time.TimeSinceStart, 1e-5);
        Assert.Equal(20 * frame, Time.UnscaledTime, 1e-5);

        // Let go, the steps follow the frames again from a clean start.
        world.World.FixedStepHold = null;
        world.Host.Step(0.02);
        Assert.Equal(6, steps);
    }

    [Fact]
    public void A_hold_that_throws_is_logged_and_holds_nothing()
    {
        using var world = TestWorld.Sandboxed().ExpectError("fixed-step hold");
        world.World.FixedStepHold = () => throw new InvalidOperationException("broken");
        world.Host.Step(0.02);
        Assert.Equal(1, Time.FixedStepCount);
    }
}
