using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// From a tap to the launch: a tap that arrives with a frame is handled in that frame's update, after the frame's
/// fixed step, so the avatar must leave its piece in the very next fixed step, whatever the frame length.
/// </summary>
[Collection("Static")]
public sealed class TapLatencyTests
{
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.025)]
    [InlineData(1.0 / 60)]
    public void The_launch_happens_in_the_first_fixed_step_after_the_frame_of_the_tap(double frameSeconds)
    {
        using var p = new Play(11);
        p.Host.StepFrames(7, frameSeconds);
        var player = p.Player!;
        Assert.False(player.jump);
        var piece = player.curGeometric!;
        var launchDir = piece.Transform.Up;

        p.Tap();
        long before = Time.FixedStepCount;
        p.Host.Step(frameSeconds);
        Assert.True(player.jump);
        var launchedFrom = player.Transform.Position;
        Assert.Equal(piece, player.curGeometric);
        Assert.Equal(launchDir * player.jumpSpeed, player.Velocity);

        // The tap frame's own fixed step (if any) ran before the tap was read: the avatar was still on its piece.
        long tapFrameSteps = Time.FixedStepCount - before;
        Assert.InRange(tapFrameSteps, 0, 2);

        // Frames without a fixed step (short frames) must not move it yet; the first fixed step launches it.
        while (Time.FixedStepCount == before + tapFrameSteps) p.Host.Step(frameSeconds);
        float travelled = Vector2.Dot(player.Transform.Position - launchedFrom, launchDir);
        long steps = Time.FixedStepCount - before - tapFrameSteps;
        Assert.Equal(player.jumpSpeed * Time.FixedDeltaTime * steps, travelled, 1f);
    }
}
