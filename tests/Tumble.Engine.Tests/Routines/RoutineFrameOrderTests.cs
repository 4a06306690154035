/*
 * Pins down the order of events inside one frame by letting hooks, the render hook and routines
 * write to a shared log, which is then compared with the expected sequence. Routines run their
 * body up to the first yield when started, so what they log before any frame is stepped depends on
 * where that yield stands. The tests use Time.FrameCount to tell a resume in the same frame from
 * one in the next.
 */
using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>Where in the frame each kind of routine resumes, relative to the behaviours' hooks and drawing.</summary>
[Collection("Static")]
public sealed class RoutineFrameOrderTests
{
    [Fact]
    public void Routines_resume_between_Update_and_LateUpdate_and_end_of_frame_waits_after_drawing()
    {
        using var world = TestWorld.Sandboxed();
        var log = new List<string>();
        var go = new GameObject("Host");
        var hooks = go.AddComponent<Hooks>();
        hooks.OnFixedUpdate = () => log.Add("FixedUpdate");
        hooks.OnUpdate = () => log.Add("Update");
        hooks.OnLateUpdate = () => log.Add("LateUpdate");
        world.Host.World.RenderHook = () => log.Add("render");
        var host = go.AddComponent<RoutineHost>();

        IEnumerator Loop(object? wait, string label)
        {
            while (true)
            {
                // Yields before it logs, so starting the routine writes nothing and each label
                // marks a resume.
                yield return wait;
                log.Add(label);
            }
        }

        host.StartRoutine(Loop(null, "next frame"));
        host.StartRoutine(Loop(WaitForEndOfFrame.Instance, "end of frame"));
        host.StartRoutine(Loop(WaitForFixedStep.Instance, "fixed step"));
        // A frame of 0.02 s holds exactly one fixed step, so each label appears once per frame.
        world.Host.Step(0.02);
        log.Add("|");
        world.Host.Step(0.02);

        Assert.Equal(
            "FixedUpdate fixed step Update next frame LateUpdate render end of frame | " +
            "FixedUpdate fixed step Update next frame LateUpdate render end of frame",
            string.Join(" ", log));
    }

    [Fact]
    public void A_wait_for_the_end_of_the_frame_yielded_at_the_end_of_the_frame_waits_for_the_next_one()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var frames = new List<long>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForEndOfFrame.Instance;
                frames.Add(Time.FrameCount);
            }
        }

        host.StartRoutine(Body());
        world.Host.StepFrames(4);
        // A new wait must not be met by the pass that is still resuming routines, or all three
        // entries would read 1. The fourth frame adds nothing because the body has ended.
        Assert.Equal([1L, 2, 3], frames);
    }

    [Fact]
    public void A_routine_started_in_Update_resumes_at_that_frame_s_end()
    {
        using var world = TestWorld.Sandboxed();
        var go = new GameObject("Host");
        var host = go.AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("started " + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("end " + Time.FrameCount);
            yield return null;
            log.Add("next " + Time.FrameCount);
        }

        var hooks = go.AddComponent<Hooks>();
        hooks.OnUpdate = () =>
        {
            // The hook removes itself first, so only one routine is started over the three frames.
            hooks.OnUpdate = null;
            host.StartRoutine(Body());
        };
        world.Host.StepFrames(3);
        // The end of frame 1 still lies ahead when Update starts the routine, so it resumes there;
        // the null yielded at that point then waits for frame 2.
        Assert.Equal(["started 1", "end 1", "next 2"], log);
    }
}
