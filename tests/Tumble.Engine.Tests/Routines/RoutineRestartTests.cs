using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>
/// A routine run again from its beginning (a pooled object's routine at each reuse, a pattern's turn): it starts
/// over, resumes where a routine started anew would, costs nothing, and refuses what it cannot do.
/// </summary>
[Collection("Static")]
public sealed class RoutineRestartTests
{
    /// <summary>Logs "name:step" at each step for three frames, then ends; resettable.</summary>
    private sealed class Steps(string name, List<string> log) : IEnumerator
    {
        private int _step;

        public object? Current => null;

        public bool MoveNext()
        {
            log.Add(name + ":" + _step);
            return ++_step < 3;
        }

        public void Reset() => _step = 0;
    }

    public static TheoryData<string> WhenRestarted => ["after it ended", "after it was stopped in the same frame", "while it still runs"];

    [Theory]
    [MemberData(nameof(WhenRestarted))]
    public void A_restarted_routine_starts_over_and_resumes_after_routines_started_before_it(string when)
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var log = new List<string>();
        var a = host.StartRoutine(new Steps("a", log));
        switch (when)
        {
            case "after it ended": world.Host.StepFrames(3); break;
            case "after it was stopped in the same frame": a.Stop(); break;
            default: world.Host.StepFrames(1); break;
        }
        host.StartRoutine(new Steps("b", log));
        log.Clear();

        host.RestartRoutine(a);
        world.Host.StepFrames(1);

        // At once up to its first wait, from its first step; then, in the next frame, after b (which began before it).
        Assert.Equal(["a:0", "b:1", "a:1"], log);
        Assert.False(a.IsDone);
        world.Host.StepFrames(3);
        Assert.True(a.IsDone);
        Assert.Equal(0, world.Host.World.Routines.Count);
    }

    [Fact]
    public void Restarting_a_routine_over_and_over_allocates_nothing_and_keeps_one_entry()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var body = new SelfRestarter();
        var routine = host.StartRoutine(body);
        void Round(int i)
        {
            // Restarted while running, and in the frame it was stopped, as pooled objects taken back at once are.
            if (i % 2 == 0) routine.Stop();
            host.RestartRoutine(routine);
            world.Host.StepFrames(1);
        }
        for (int i = 0; i < 10; i++) Round(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, world.Host.World.Routines.Count);
        Assert.Equal(2, body.Steps);
    }

    /// <summary>Counts its steps (four, then it ends); restarts itself at its second step when it has a host.</summary>
    private sealed class SelfRestarter : IEnumerator
    {
        public Behaviour? Host;
        public Routine? Self;
        public int Steps;

        public object? Current => null;

        public bool MoveNext()
        {
            Steps++;
            if (Steps == 2 && Host is not null) Host.RestartRoutine(Self!);
            return Steps < 4;
        }

        public void Reset() => Steps = 0;
    }

    private static IEnumerator IteratorMethod()
    {
        while (true) yield return null;
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "an iterator method's body", "cannot be reset" },
        { "on an inactive object", "inactive or destroyed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_restart_that_cannot_be_done_is_refused_with_a_logged_error(string what, string message)
    {
        using var world = TestWorld.Sandboxed();
        world.ExpectError("routine not restarted", message);
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var self = new SelfRestarter();
        var routine = host.StartRoutine(what == "an iterator method's body" ? IteratorMethod() : self);
        self.Self = routine;
        world.Host.StepFrames(1);

        if (what == "an iterator method's body") host.RestartRoutine(routine);
        if (what == "on an inactive object")
        {
            host.GameObject.SetActive(false);
            host.RestartRoutine(routine);
        }
        world.Host.StepFrames(4);

        Assert.Contains(world.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_restarted_from_inside_its_own_step_starts_over_once_the_step_is_done()
    {
        using var world = TestWorld.Sandboxed();
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        var self = new SelfRestarter { Host = host };
        self.Self = host.StartRoutine(self);

        // Step 1 at the start; every frame after, step 2 restarts it and it runs its step 1 again at once.
        world.Host.StepFrames(5);

        Assert.Equal(1, self.Steps);
        Assert.False(self.Self.IsDone);
        Assert.Equal(1, world.Host.World.Routines.Count);
    }
}
