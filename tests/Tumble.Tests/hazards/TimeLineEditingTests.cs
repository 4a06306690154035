/*
 * Exercises the editing operations of a TimeLine on its own, without a level or music. NewLine
 * builds a timeline from bare ticket times, and each test then calls an operation and inspects the
 * ticket list or the marker objects under the timeline. Frames are physics steps of 0.02 s;
 * markers are filled from tickets by ResetObjPostion and written back by SetObjPosition.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The designer operations on a timeline's tickets: frames, copies, markers.</summary>
[Collection("Static")]
public sealed class TimeLineEditingTests
{
    /// <summary>
    /// Needs a live TestWorld, so each test creates one first. Tickets keep the order of the
    /// arguments, sorted or not.
    /// </summary>
    private static TimeLine NewLine(params float[] times)
    {
        var line = new GameObject("TimeLine").AddComponent<TimeLine>();
        foreach (var t in times) line.tickets.Add(new Ticket { time = t });
        return line;
    }

    /// <summary>
    /// The latest time decides, wherever it stands in the list: 2.5 s / 0.02 s = 125 steps, plus
    /// 300 is 425. An empty list gives just the 300.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 300)]
    [InlineData(new[] { 1.0f, 2.5f }, 425)]
    [InlineData(new[] { 2.5f, 1.0f }, 425)]
    public void The_last_frame_is_the_latest_ticket_in_steps_plus_300(float[] times, int expected)
    {
        using var w = new TestWorld();
        Assert.Equal(expected, NewLine(times).GetLastFrame());
    }

    [Fact]
    public void Frames_and_times_convert_through_the_physics_step()
    {
        using var w = new TestWorld();
        var line = NewLine(0.5f, 1.01f);
        line.GenerateFrameInfo();
        // 0.5 s is exactly 25 steps; 1.01 s is 50.5 steps and comes out as frame 50.
        Assert.Equal([25, 50], line.tickets.Select(t => t.startFrame));
        var added = line.AddTicket(125);
        Assert.Equal(2.5f, added.time, 4);
        Assert.Same(added, line.tickets[^1]);
    }

    [Fact]
    public void A_copy_goes_before_its_original_or_at_the_end_and_keeps_every_field()
    {
        using var w = new TestWorld();
        var line = NewLine(1, 2);
        var source = line.tickets[1];
        source.name = "Saw";
        source.Postion = new Vector3(5, 6, 0);
        source.destoryTime = 3;
        // The flag picks the place: false inserts ahead of the original, true appends. The list
        // ends up as first ticket, before, source, after.
        var before = line.Copy(source, button: false);
        var after = line.Copy(source, button: true);
        Assert.Same(before, line.tickets[1]);
        Assert.Same(source, line.tickets[2]);
        Assert.Same(after, line.tickets[3]);
        Assert.All(new[] { before, after }, c => Assert.Equivalent(source, c));
        line.Delete(before);
        Assert.Equal(3, line.tickets.Count);
    }

    [Fact]
    public void Markers_show_each_ticket_and_moving_a_marker_moves_its_ticket()
    {
        using var w = new TestWorld();
        var line = NewLine(1, 2);
        line.tickets[0].Postion = new Vector3(10, 20, 0);
        line.tickets[0].localAngle = new Vector3(0, 0, 45);
        line.ResetObjPostion();
        // The second call must replace the markers of the first, not add to them: two tickets
        // still have two children below.
        line.ResetObjPostion();
        w.Host.StepFrames(1);
        Assert.Equal(2, line.Transform.ChildCount);
        Assert.Equal(["0", "1"], line.Transform.Children.Select(c => c.Name));
        Assert.Equal(new Vector2(10, 20), line.tickets[0].objTransform!.LocalPosition);
        line.tickets[1].objTransform!.LocalPosition = new Vector2(-7, 3);
        line.tickets[1].objTransform!.LocalRotation = 90;
        // Carries marker changes back: the 2D position returns with Z 0, and the rotation lands in
        // localAngle.Z.
        line.SetObjPosition();
        Assert.Equal(new Vector3(-7, 3, 0), line.tickets[1].Postion);
        Assert.Equal(90, line.tickets[1].localAngle.Z);
    }

    [Fact]
    public void Random_markers_sit_on_the_spawn_line_inside_the_screen()
    {
        using var w = new TestWorld();
        var line = NewLine(Enumerable.Range(0, 50).Select(i => (float)i).ToArray());
        // The fixed seed makes the run repeatable. No ResetObjPostion comes first, so this call
        // has to provide the markers itself.
        line.CreateObjRandomPosition(new Random(7));
        Assert.All(line.tickets, t =>
        {
            Assert.Equal(370, t.objTransform!.LocalPosition.Y);
            Assert.InRange(t.objTransform.LocalPosition.X, -480, 479);
        });
    }
}
