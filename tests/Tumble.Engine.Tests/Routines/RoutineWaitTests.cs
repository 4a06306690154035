/*
 * Checks when a routine goes on after yielding null, a timed or fixed-step wait, another routine,
 * a nested enumerator or a custom condition, and what happens when its body throws. The tests
 * start a body on a RoutineHost, move the headless host on by frames or seconds, and compare what
 * the body recorded. StartRoutine itself runs the first part of the body, so a body that records
 * before it yields has one entry more than the number of frames.
 */
using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>When a routine resumes after each kind of wait, in scaled and real time.</summary>
[Collection("Static")]
public sealed class RoutineWaitTests
{
    /// <summary>
    /// Length of one host frame in seconds, used as the allowed lateness, because a routine can
    /// resume only when a frame is stepped.
    /// </summary>
    private const double Frame = HeadlessHost.DefaultFrame;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Yields one wait and then calls done, so a test can see the moment at which that wait let go.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>The wait, the time scale, and the real seconds after which the routine resumes (null: never).</summary>
    public static TheoryData<string, float, double?> TimedWaits => new()
    {
        { "scaled", 1f, 1.0 },
        { "scaled", 0.3f, 1.0 / 0.3 },
        { "scaled", 0f, null },
        { "real", 1f, 1.0 },
        { "real", 0.3f, 1.0 },
        { "real", 0f, 1.0 },
    };

    /// <summary>
    /// At scale 0.3 a scaled second takes 1 / 0.3 = 3.33 real seconds, while a real one still takes
    /// 1. At scale 0 scaled time stands still and the scaled wait cannot end.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void A_one_second_wait_resumes_after_the_expected_real_time(string clock, float timeScale, double? expectedReal)
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        Time.TimeScale = timeScale;
        object wait = clock == "scaled" ? new WaitForSeconds(1) : new WaitForRealSeconds(1);
        double started = Time.RealtimeSinceStartup;
        double? resumed = null;
        var routine = host.StartRoutine(WaitThen(wait, () => resumed = Time.RealtimeSinceStartup));

        // Long enough for the slowest wait that ends, 3.33 s, and for the endless one to show that
        // it does not.
        world.Host.RunFor(10);

        if (expectedReal is null)
        {
            Assert.Null(resumed);
            Assert.False(routine.IsDone);
        }
        else
        {
            Assert.NotNull(resumed);
            // Never early, and at most one frame late; the 1e-9 absorbs rounding in the summed
            // frame times.
            Assert.InRange(resumed.Value - started, expectedReal.Value, expectedReal.Value + Frame + 1e-9);
            Assert.True(routine.IsDone);
            Assert.False(routine.WasStopped);
        }
    }

    [Fact]
    public void A_scaled_wait_resumes_once_time_flows_again_after_a_pause()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        bool done = false;
        host.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => done = true));
        // Uses up half of the 0.5 s wait before the pause.
        world.Host.RunFor(0.25);
        Time.TimeScale = 0;
        // Ten times the length of the wait in real time, none of which may count.
        world.Host.RunFor(5);
        Assert.False(done);
        Time.TimeScale = 1;
        // Brings the scaled time to 0.25 + 0.2 = 0.45 s, still short of 0.5.
        world.Host.RunFor(0.2);
        Assert.False(done);
        // Now 0.55 s of scaled time have passed, so the wait is over.
        world.Host.RunFor(0.1);
        Assert.True(done);
    }

    [Fact]
    public void StartRoutine_runs_the_body_at_once_up_to_its_first_yield()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("first");
            yield return null;
            log.Add("second");
        }

        host.StartRoutine(Body());
        // No frame has been stepped yet, so this entry can come only from StartRoutine itself.
        Assert.Equal(["first"], log);
        world.Host.Step();
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void A_routine_without_a_yield_is_done_when_StartRoutine_returns()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        bool ran = false;
        IEnumerator Body()
        {
            ran = true;
            // Makes the method an iterator although it has nothing to wait for; C# needs a yield
            // in the body for that.
            yield break;
        }

        var r = host.StartRoutine(Body());
        Assert.True(ran);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var frames = new List<long>();
        IEnumerator Body()
        {
            while (true)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
        }

        host.StartRoutine(Body());
        world.Host.StepFrames(3);
        // The 0 is logged inside StartRoutine, before the first frame; the others come one from
        // each frame.
        Assert.Equal([0L, 1, 2, 3], frames);
    }

    [Fact]
    public void WaitForFixedStep_resumes_after_each_fixed_step_with_the_fixed_delta()
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("Host");
        var host = go.AddComponent<RoutineHost>();
        var log = new List<string>();
        go.AddComponent<Hooks>().OnFixedUpdate = () => log.Add("FixedUpdate");
        var deltas = new HashSet<float>();
        IEnumerator Body()
        {
            while (true)
            {
                // The yield comes first, so nothing is logged until a fixed step has run.
                yield return WaitForFixedStep.Instance;
                log.Add("step " + Time.FixedStepCount);
                deltas.Add(Time.DeltaTime);
            }
        }

        host.StartRoutine(Body());
        world.Host.Step(0.05); // two fixed steps, 0.01 s left over
        world.Host.Step(0.01); // the left-over makes a third
        world.Host.Step(0.01); // none

        // The routine resumes after FixedUpdate in every step, also when one frame holds two
        // steps, and the last frame, which holds none, does not wake it.
        Assert.Equal(["FixedUpdate", "step 1", "FixedUpdate", "step 2", "FixedUpdate", "step 3"], log);
        // The frames last 0.05 and 0.01 s, but the set holds a single value: in a fixed step
        // Time.DeltaTime reads as the fixed delta.
        Assert.Equal([Time.FixedDeltaTime], deltas);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_when_that_one_ends()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        // With -1 as the start value, a routine that never gets this far fails the checks below.
        long innerEnded = -1, outerResumed = -1;
        IEnumerator Inner()
        {
            for (int i = 0; i < 3; i++) yield return null;
            innerEnded = Time.FrameCount;
        }

        var inner = host.StartRoutine(Inner());
        IEnumerator Outer()
        {
            yield return inner;
            outerResumed = Time.FrameCount;
        }

        var outer = host.StartRoutine(Outer());
        world.Host.StepFrames(6);
        // Inner starts before frame 1 and yields three times, so it resumes in frames 1, 2 and 3
        // and ends in the third.
        Assert.Equal(3, innerEnded);
        // The waiter may go on in the same frame or in the one after; the test leaves both open.
        Assert.InRange(outerResumed, innerEnded, innerEnded + 1);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void A_routine_waiting_on_one_that_was_stopped_resumes_too()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        // Has no end of its own, so the waiter can be released only by the stop below.
        var forever = host.StartRoutine(Forever());
        bool resumed = false;
        host.StartRoutine(WaitThen(forever, () => resumed = true));
        world.Host.StepFrames(3);
        Assert.False(resumed);
        host.StopRoutine(forever);
        // Being stopped must count as ended for whoever waits, or the waiter would hang for good.
        world.Host.StepFrames(2);
        Assert.True(resumed);
    }

    [Fact]
    public void A_yielded_enumerator_runs_nested_with_its_own_waits_and_the_outer_continues_after_it()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Innermost()
        {
            log.Add("innermost");
            yield return new WaitForSeconds(0.5f);
            // The invariant culture keeps the decimal point, so the text does not depend on the
            // machine's settings.
            log.Add("innermost done " + Time.TimeSinceStart.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Innermost();
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer done");
        }

        host.StartRoutine(Outer());
        // Each yielded enumerator is entered at once, so all three levels have started before the
        // first frame.
        Assert.Equal(["outer", "inner", "innermost"], log);
        world.Host.RunFor(1);
        // Only the innermost level waits; when it ends, control passes back up through inner to
        // outer.
        Assert.Equal(["outer", "inner", "innermost", "innermost done 0.50", "inner done", "outer done"], log);
    }

    [Fact]
    public void Stopping_the_outer_routine_stops_the_nested_one()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        int innerTicks = 0;
        IEnumerator Inner()
        {
            while (true)
            {
                innerTicks++;
                yield return null;
            }
        }

        IEnumerator Outer()
        {
            yield return Inner();
        }

        var outer = host.StartRoutine(Outer());
        world.Host.StepFrames(2);
        // One tick when the nested body is entered during StartRoutine, then one for each of the
        // two frames.
        Assert.Equal(3, innerTicks);
        outer.Stop();
        world.Host.StepFrames(3);
        // The nested body has no Routine of its own here, so stopping the outer one has to stop it
        // as well.
        Assert.Equal(3, innerTicks);
        Assert.True(outer.WasStopped);
    }

    [Fact]
    public void A_custom_wait_is_polled_each_frame_until_it_lets_go()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        int polls = 0;
        bool done = false;
        // The condition counts its own calls and holds from the third one on.
        host.StartRoutine(WaitThen(new WaitUntil(() => ++polls >= 3), () => done = true));
        world.Host.StepFrames(2);
        Assert.False(done);
        world.Host.Step();
        Assert.True(done);
        // One poll per frame and none at the start: a poll inside StartRoutine would have ended
        // the wait in frame 2. After it lets go it is not asked again.
        Assert.Equal(3, polls);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_while_the_others_go_on()
    {
        using var world = TestWorld.Sandboxed().ExpectError("routine broke");
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        int ticks = 0;
        IEnumerator Bad()
        {
            // Puts the throw into the first frame, so it happens while the scheduler is resuming
            // routines and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var bad = host.StartRoutine(Bad());
        // Started after the failing routine, so it shows that the exception does not cut off the
        // routines behind it.
        host.StartRoutine(Good());
        world.Host.StepFrames(3);
        Assert.True(bad.IsDone);
        // One tick at the start and one in each of the three frames, including the frame of the
        // exception.
        Assert.Equal(4, ticks);
        Assert.Contains(world.Errors, e => e.Contains("routine broke") && e.Contains("Host"));
    }
}
