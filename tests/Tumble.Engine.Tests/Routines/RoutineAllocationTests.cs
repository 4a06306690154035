using System.Collections;
using Xunit;

namespace Tumble.Engine.Tests.Routines;

/// <summary>
/// Waiting that repeats every frame must not allocate: a frame of behaviours whose routines yield null or a
/// cached timed wait costs 0 bytes once warmed up. (A correctness property; the costs are in the benchmarks.)
/// </summary>
[Collection("Static")]
public sealed class RoutineAllocationTests
{
    private sealed class Busy : Behaviour
    {
        private static readonly WaitForSeconds Tenth = new(0.1f);
        private static readonly WaitForRealSeconds RealTenth = new(0.1f);
        public int Updates;
        public int Resumes;

        protected override void Update() => Updates++;
        protected override void FixedUpdate() { }
        protected override void LateUpdate() { }

        public IEnumerator Loop(int kind)
        {
            while (true)
            {
                Resumes++;
                yield return kind switch
                {
                    0 => null,
                    1 => Tenth,
                    2 => RealTenth,
                    3 => WaitForEndOfFrame.Instance,
                    _ => WaitForFixedStep.Instance,
                };
            }
        }
    }

    [Fact]
    public void Frames_of_routines_yielding_shared_waits_allocate_nothing()
    {
        using var world = TestWorld.Sandboxed();
        var behaviours = new List<Busy>();
        for (int i = 0; i < 200; i++)
        {
            var b = new GameObject("B" + i).AddComponent<Busy>();
            b.StartRoutine(b.Loop(i % 5));
            behaviours.Add(b);
        }
        world.Host.StepFrames(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.StepFrames(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(behaviours, b => Assert.Equal(1200, b.Updates));
        Assert.All(behaviours, b => Assert.True(b.Resumes > 1));
    }
}
