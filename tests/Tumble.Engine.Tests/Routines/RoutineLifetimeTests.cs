using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>
/// The scheduler's bookkeeping at the edges: routines started inside a hook do not run twice in that frame or
/// step, finished and failed routines leave at once, and a failing wait or a late stop does no harm.
/// </summary>
[Collection("Static")]
public sealed class RoutineLifetimeTests
{
    private sealed class ThrowingWait : IWait
    {
        public int Polls;
        public bool KeepWaiting => ++Polls > 0 ? throw new InvalidOperationException("broken wait") : true;
    }

    [Fact]
    public void Routines_resume_once_per_frame_or_step_and_leave_the_scheduler_when_they_end_fail_or_their_wait_fails()
    {
        using var world = new TestWorld().ExpectError("routine on RoutineHost", "routine fault").ExpectError("wait condition", "broken wait");
        var go = new GameObject("Host");
        var host = go.AddComponent<RoutineHost>();
        var hooks = go.AddComponent<Hooks>();
        var resumes = new List<string>();
        IEnumerator Counting(string label, object? wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                resumes.Add(label + " " + Time.FrameCount + "/" + Time.FixedStepCount);
            }
        }
        Routine? fromUpdate = null, fromFixed = null;
        hooks.OnUpdate = () => { hooks.OnUpdate = null; fromUpdate = host.StartRoutine(Counting("frame", null, 2)); };
        hooks.OnFixedUpdate = () => { hooks.OnFixedUpdate = null; fromFixed = host.StartRoutine(Counting("step", WaitForFixedStep.Instance, 2)); };

        // One fixed step per frame: a routine started in a hook waits for the next frame or the next step.
        world.Host.StepFrames(1, 0.02);
        Assert.Empty(resumes);
        world.Host.StepFrames(3, 0.02);
        Assert.Equal(["step 2/2", "frame 2/2", "step 3/3", "frame 3/3"], resumes);
        Assert.True(fromUpdate!.IsDone && fromFixed!.IsDone);
        Assert.False(fromUpdate.WasStopped);
        // Ended normally, they are gone from the scheduler by the end of their last frame.
        Assert.Equal(0, world.Host.World.Routines.Count);

        // Stopping a routine that has ended changes nothing.
        fromUpdate.Stop();
        Assert.False(fromUpdate.WasStopped);

        // A routine that throws ends in that very step, not at its next wait.
        int afterThrow = 0;
        IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
#pragma warning disable CS0162 // the line after the throw is the one a loose scheduler would reach
            afterThrow++;
            yield return null;
#pragma warning restore CS0162
        }
        var failing = host.StartRoutine(Throwing());
        var wait = new ThrowingWait();
        var waiting = host.StartRoutine(Counting("custom", wait, 1));
        world.Host.Step(0.02);
        Assert.True(failing.IsDone);
        Assert.True(waiting.IsDone);
        world.Host.StepFrames(3, 0.02);
        Assert.Equal(0, afterThrow);
        Assert.Equal(1, wait.Polls);
        Assert.DoesNotContain(resumes, r => r.StartsWith("custom", StringComparison.Ordinal));
        Assert.Equal(0, world.Host.World.Routines.Count);
        Assert.Contains(world.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("routine on RoutineHost", StringComparison.Ordinal));
        Assert.Contains(world.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("wait condition", StringComparison.Ordinal));
    }
}
