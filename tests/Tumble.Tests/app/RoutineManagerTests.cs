/*
 * Checks how RoutineManager runs lists of coroutines and single CorTask objects, and how timed
 * waits and DestroyTimer behave. Most tests create a TestWorld, start the work, then advance its
 * host by frames or seconds, since coroutine bodies move only when the host steps. Callbacks
 * append to lists, so the assertions can check how often something happened and in which order.
 */
using System.Collections;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which these tests need because they
/// share static engine state.
/// </summary>
[Collection("Static")]
public sealed class RoutineManagerTests
{
    /// <summary>
    /// Yields n times and logs its name on the step after that, so n = 0 logs on the very first
    /// step. As an iterator it runs nothing until it is first advanced.
    /// </summary>
    private static IEnumerator Frames(int n, List<string> log, string name)
    {
        for (int i = 0; i < n; i++) yield return null;
        log.Add(name);
    }

    [Fact]
    public void An_empty_list_reports_one_and_finishes_in_its_first_step()
    {
        using var w = new TestWorld();
        var pro = new List<float>();
        bool finished = false;
        // No frame is stepped afterwards, so both the report and the finish callback have to
        // arrive inside this call.
        RoutineManager.DoIEnumerators([], false, () => finished = true, pro.Add);
        Assert.True(finished);
        Assert.Equal([1f], pro);
    }

    [Fact]
    public void A_sequential_run_reports_each_third_then_one_again()
    {
        using var w = new TestWorld();
        var pro = new List<float>();
        var log = new List<string>();
        // The null entry still counts: three entries give 1/3, 2/3 and 1, and the closing report
        // adds a second 1. Only the two real routines log.
        RoutineManager.DoIEnumerators([Frames(2, log, "a"), null, Frames(1, log, "c")], false, null, pro.Add);
        w.Host.StepFrames(10);
        Assert.Equal(["a", "c"], log);
        Assert.Equal([1 / 3f, 2 / 3f, 1f, 1f], pro);
    }

    [Fact]
    public void A_parallel_run_reports_in_list_order_even_when_a_later_task_ends_first()
    {
        using var w = new TestWorld();
        var events = new List<string>();
        // The fast task ends first, but its progress waits for the slow one ahead of it in the
        // list. Hence both names come first, then 0.5, 1, the closing 1, and the finish callback
        // last.
        RoutineManager.DoIEnumerators([Frames(4, events, "slow"), Frames(1, events, "fast")], true,
            () => events.Add("finish"), f => events.Add("pro " + f));
        w.Host.StepFrames(10);
        Assert.Equal(["fast", "slow", "pro 0.5", "pro 1", "pro 1", "finish"], events);
    }

    [Fact]
    public void A_task_stopped_before_its_first_step_never_advances_and_reports_stopped()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        bool? stopped = null;
        // With zero frames the routine would log on its first step, so an empty log proves that
        // the body was never entered.
        var task = new RoutineManager.CorTask(Frames(0, log, "ran"), true, s => stopped = s);
        task.Stop();
        w.Host.StepFrames(3);
        Assert.Empty(log);
        Assert.True(stopped);
    }

    [Fact]
    public void A_paused_task_holds_and_continues_where_it_was()
    {
        using var w = new TestWorld();
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        var task = new RoutineManager.CorTask(Count());
        w.Host.StepFrames(3);
        int before = steps;
        task.Pause();
        w.Host.StepFrames(5);
        Assert.Equal(before, steps);
        task.Unpause();
        w.Host.StepFrames(2);
        // Compared with the count read before the pause, not with a fixed number, so the test does
        // not depend on which frame takes the first step.
        Assert.True(steps > before);
        Assert.True(task.Running);
    }

    [Fact]
    public void A_task_ends_normally_once_and_cannot_start_twice()
    {
        using var w = new TestWorld().ExpectError("不能重复Start");
        var ends = new List<bool>();
        var task = new RoutineManager.CorTask(Frames(1, [], "x"), true, ends.Add);
        // The task was already started by the constructor's true argument, so this is the second
        // start: it logs the expected error and must not add another end callback. The single
        // false means the task ended by itself and was not stopped.
        task.Begin();
        w.Host.StepFrames(5);
        Assert.Equal([false], ends);
        Assert.Contains("不能重复Start", w.Errors);
    }

    [Fact]
    public void A_replaced_task_is_stopped()
    {
        using var w = new TestWorld();
        var ends = new List<string>();
        var first = new RoutineManager.CorTask(Frames(50, [], "x"), true, s => ends.Add("first " + s));
        // The last argument names the task to replace. That one needs 50 frames and only 5 are
        // stepped, so its True can come only from being stopped.
        _ = new RoutineManager.CorTask(Frames(1, [], "y"), true, s => ends.Add("second " + s), first);
        w.Host.StepFrames(5);
        // Sorted first, so the order in which the two callbacks fire is left open.
        Assert.Equal(["first True", "second False"], ends.OrderBy(e => e, StringComparer.Ordinal));
    }

    [Fact]
    public void Timed_waits_are_shared_per_duration()
    {
        Assert.Same(Yielders.GetWaitForSeconds(0.5f), Yielders.GetWaitForSeconds(0.5f));
        Assert.NotSame(Yielders.GetWaitForSeconds(0.5f), Yielders.GetWaitForSeconds(0.25f));
    }

    /// <summary>
    /// With a time of 0 the frame count decides, at 30 frames a second: 45 / 30 = 1.5 seconds. With
    /// a frame count of 0 the time is used as given. The object must be alive 0.1 seconds before
    /// the due moment and gone 0.05 seconds after it.
    /// </summary>
    [Theory]
    [InlineData(0f, 45u, 1.5)]
    [InlineData(0.4f, 0u, 0.4)]
    public void A_destroy_timer_removes_its_object_after_its_game_time(float time, uint frames, double seconds)
    {
        using var w = new TestWorld();
        var go = new GameObject("fx");
        var timer = go.AddComponent<DestroyTimer>();
        timer.time = time;
        timer.frameCount = frames;
        w.Host.RunFor(seconds - 0.1);
        Assert.True(go.IsAlive());
        w.Host.RunFor(0.15);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void A_destroy_timer_with_no_time_removes_only_itself_and_a_paused_one_does_not_count()
    {
        using var w = new TestWorld();
        var a = new GameObject("a");
        var zero = a.AddComponent<DestroyTimer>();
        zero.time = 0;
        var b = new GameObject("b");
        var paused = b.AddComponent<DestroyTimer>();
        paused.time = 0.5f;
        w.Host.StepFrames(2);
        Assert.True(a.IsAlive());
        Assert.False(zero.IsAlive());
        paused.Pause();
        w.Host.RunFor(1);
        Assert.True(b.IsAlive());
        // The two frames before the pause have already been counted, so only 0.5 minus that
        // remains; the extra 0.05 covers the step in which the timer runs out.
        float counted = paused.pastTime;
        paused.Restore();
        w.Host.RunFor(0.5 - counted + 0.05);
        Assert.False(b.IsAlive());
    }
}
