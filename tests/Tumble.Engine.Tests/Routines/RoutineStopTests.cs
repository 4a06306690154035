/*
 * Checks the ways a routine can be cut short: stopped by a call, by itself, or through the
 * deactivation or destruction of its owner. Most tests start a Ticker, whose body runs once inside
 * StartRoutine and once in each frame after that, so n frames give n + 1 ticks and a tick too many
 * betrays a routine that went on. IsDone and WasStopped show the state of the routine, and the
 * world's Routines.Count shows whether the scheduler has let go of it.
 */
using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>Stopping routines by hand, and routines that end with their owner.</summary>
[Collection("Static")]
public sealed class RoutineStopTests
{
    /// <summary>
    /// Counts before it yields, so the count is already 1 when StartRoutine returns. It never ends
    /// by itself.
    /// </summary>
    private sealed class Ticker
    {
        public int Ticks;

        public IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// The three ways of stopping by hand must have the same outcome; the last one is handled by
    /// the default case of the switch.
    /// </summary>
    public static TheoryData<string> Stops => new() { "Routine.Stop", "StopRoutine", "StopAllRoutines" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_routine_never_resumes_and_is_released(string how)
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var ticker = new Ticker();
        var routine = host.StartRoutine(ticker.Run());
        world.Host.StepFrames(2);
        // One tick at the start and one for each of the two frames.
        Assert.Equal(3, ticker.Ticks);

        switch (how)
        {
            case "Routine.Stop": routine.Stop(); break;
            case "StopRoutine": host.StopRoutine(routine); break;
            default: host.StopAllRoutines(); break;
        }
        world.Host.StepFrames(3);

        Assert.Equal(3, ticker.Ticks);
        Assert.True(routine.IsDone);
        Assert.True(routine.WasStopped);
        // Being marked as stopped is not enough: the entry has to leave the scheduler too, or it
        // would hold on to the body.
        Assert.Equal(0, world.Host.World.Routines.Count);
    }

    [Fact]
    public void Routines_stopped_over_and_over_do_not_pile_up()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        Routine? current = null;
        for (int i = 0; i < 100; i++)
        {
            // Stops the routine of the previous round before starting the next, so one is alive at
            // a time; in the first round there is none to stop.
            current?.Stop();
            current = host.StartRoutine(new Ticker().Run());
            world.Host.Step();
        }
        // Without release of the stopped entries the count would climb towards 100.
        Assert.Equal(1, world.Host.World.Routines.Count);
    }

    [Fact]
    public void StopRoutine_ignores_a_routine_of_another_owner_and_null()
    {
        using var world = TestWorld.Sandboxed();
        var a = new GameObject("A").AddComponent<RoutineHost>();
        var b = new GameObject("B").AddComponent<RoutineHost>();
        var ticker = new Ticker();
        var routine = a.StartRoutine(ticker.Run());
        b.StopRoutine(routine);
        b.StopRoutine(null);
        // Stops what b owns, which is nothing, and must not reach the routine of a.
        b.StopAllRoutines();
        world.Host.Step();
        // One tick at the start and one in the frame after the calls, so the routine is still
        // running.
        Assert.Equal(2, ticker.Ticks);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_there()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        Routine? self = null;
        var log = new List<string>();
        IEnumerator Body()
        {
            // Needed before the stop: StartRoutine runs the body up to here before it returns, and
            // only then is self assigned.
            yield return null;
            log.Add("before");
            // Stopping does not break off the step in progress. The body goes on to its next yield
            // and is not resumed from there.
            self!.Stop();
            yield return null;
            log.Add("after");
        }

        self = host.StartRoutine(Body());
        world.Host.StepFrames(3);
        Assert.Equal(["before"], log);
        Assert.Equal(0, world.Host.World.Routines.Count);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        using var world = TestWorld.Sandboxed();
        var parent = new GameObject("Parent");
        var host = new GameObject("Host", parent.Transform).AddComponent<RoutineHost>();
        var ticker = new Ticker();
        var routine = host.StartRoutine(ticker.Run());
        world.Host.Step();

        // The host is inactive through its parent here, and that must count like switching off its
        // own object.
        parent.SetActive(false);
        world.Host.StepFrames(2);
        parent.SetActive(true);
        world.Host.StepFrames(2);

        // One tick at the start and one in the only frame before the deactivation. Activating the
        // parent again does not bring the routine back.
        Assert.Equal(2, ticker.Ticks);
        Assert.True(routine.WasStopped);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines_running()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var ticker = new Ticker();
        host.StartRoutine(ticker.Run());
        host.Enabled = false;
        world.Host.StepFrames(2);
        // Unlike an inactive object, a disabled behaviour keeps its routines: one tick at the
        // start plus two frames.
        Assert.Equal(3, ticker.Ticks);
    }

    [Fact]
    public void A_destroyed_owner_s_routines_run_to_the_end_of_that_frame_then_stop()
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("Host");
        var host = go.AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Loop(object? wait, string label)
        {
            while (true)
            {
                yield return wait;
                log.Add(label + " " + Time.FrameCount);
            }
        }

        var every = host.StartRoutine(Loop(null, "frame"));
        var end = host.StartRoutine(Loop(WaitForEndOfFrame.Instance, "end"));
        var killer = new GameObject("Killer").AddComponent<Hooks>();
        killer.OnUpdate = () =>
        {
            // Runs in Update, before either routine resumes in frame 2. Both must still log that
            // frame, since Destroy takes effect only when the frame is over.
            if (Time.FrameCount == 2) EngineObject.Destroy(go);
        };
        world.Host.StepFrames(4);

        Assert.Equal(["frame 1", "end 1", "frame 2", "end 2"], log);
        Assert.True(every.WasStopped);
        Assert.True(end.WasStopped);
        Assert.Equal(0, world.Host.World.Routines.Count);
    }

    [Fact]
    public void A_routine_waiting_on_another_owner_s_routine_resumes_when_that_owner_is_destroyed()
    {
        using var world = TestWorld.Sandboxed();
        var doomed = new GameObject("Doomed").AddComponent<RoutineHost>();
        var waiter = new GameObject("Waiter").AddComponent<RoutineHost>();
        // This routine has no end of its own, so only the destruction of its owner can release the
        // waiter.
        var target = doomed.StartRoutine(new Ticker().Run());
        bool resumed = false;
        IEnumerator Wait()
        {
            yield return target;
            resumed = true;
        }

        waiter.StartRoutine(Wait());
        world.Host.Step();
        EngineObject.Destroy(doomed.GameObject);
        // Two frames leave room for the target to be stopped in one and the waiter to resume in
        // the next.
        world.Host.StepFrames(2);
        Assert.True(resumed);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void Starting_a_routine_on_an_inactive_or_destroyed_owner_is_refused_and_logged(string state)
    {
        using var world = TestWorld.Sandboxed().ExpectErrors();
        var go = new GameObject("Host");
        var host = go.AddComponent<RoutineHost>();
        // Destroy would leave the object usable until the end of the frame; DestroyImmediate makes
        // it dead before StartRoutine is called.
        if (state == "inactive") go.SetActive(false);
        else EngineObject.DestroyImmediate(go);
        var ticker = new Ticker();

        var routine = host.StartRoutine(ticker.Run());
        world.Host.StepFrames(2);

        // Zero, not one: a refused routine does not even run up to its first yield. The caller
        // still gets a Routine, already done, and not null.
        Assert.Equal(0, ticker.Ticks);
        Assert.True(routine.IsDone);
        Assert.Contains(world.Errors, e => e.Contains("routine not started"));
    }
}
