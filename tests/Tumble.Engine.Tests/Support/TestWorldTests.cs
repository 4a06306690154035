/*
 * Checks the rules by which `TestWorld` turns logged errors into test failures. Each test provokes
 * log lines while a world is alive and then disposes it, because `Dispose` is where undeclared
 * errors are thrown as an `XunitException`. The log is process-wide, so the last test also logs
 * before and after the world's lifetime.
 */
using Xunit;
using Xunit.Sdk;

namespace Tumble.Engine.Tests;

/// <summary>The shared test world fails a test on faults the game only logs.</summary>
[Collection("Static")]
public sealed class TestWorldTests
{
    private sealed class ThrowingStep : IFixedStepSystem
    {
        public void FixedStep(float dt) => throw new IndexOutOfRangeException("sweep index");
    }

    [Fact]
    public void A_fixed_step_that_throws_every_frame_fails_the_test_though_the_frame_loop_goes_on()
    {
        // Not a `using` declaration, since the exception from `Dispose` is the result under test.
        var world = TestWorld.Sandboxed();
        world.World.AddFixedStepSystem(new ThrowingStep());
        // Each frame lasts exactly one fixed step, so three frames give three steps and three
        // logged errors.
        world.Host.StepFrames(3, Time.FixedDeltaTime);

        Assert.Equal(3, Time.FixedStepCount);
        var failure = Assert.Throws<XunitException>(world.Dispose);
        Assert.Contains("3 error(s)", failure.Message, StringComparison.Ordinal);
        Assert.Contains("fixed-step system ThrowingStep: IndexOutOfRangeException: sweep index", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("error declared by its text", false)]
    [InlineData("any error declared", false)]
    [InlineData("exception under a blanket declaration", true)]
    public void Declared_lines_pass_and_a_blanket_declaration_still_leaves_exceptions_failing(string which, bool fails)
    {
        var world = TestWorld.Sandboxed();
        switch (which)
        {
            case "error declared by its text":
                world.ExpectError("bundle", "missing");
                Log.Error("bundle b01 missing");
                break;
            case "any error declared":
                world.ExpectErrors();
                Log.Error("garbage in");
                Log.Error("more garbage");
                break;
            default:
                // The blanket declaration covers `Log.Error` lines but not `Log.Exception`, so
                // this case must still fail.
                world.ExpectErrors();
                Log.Exception(new InvalidOperationException("boom"), "update");
                break;
        }

        if (fails) Assert.Throws<XunitException>(world.Dispose);
        else world.Dispose();
    }

    [Fact]
    public void Warnings_and_an_undeclared_error_outside_the_world_lifetime_do_not_count()
    {
        Log.Error("before the world");
        var world = TestWorld.Sandboxed();
        Log.Warning("only a warning");
        world.Dispose();
        Log.Error("after the world");
        // Read after disposal, so it also shows that the later error was not collected.
        Assert.Empty(world.UnexpectedErrors());
    }
}
