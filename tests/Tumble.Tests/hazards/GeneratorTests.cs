/*
 * Builds rings, rows, repeated copies and joined lines in a TestWorld and checks the children they
 * leave behind. NewWorld must come first, since it fills the shared ResourceData slots with a
 * segment template. Most generators are configured right after AddComponent and do their work when
 * the host steps a frame, so the checks follow StepFrames; CreateCircle is built by a direct call
 * to Create. Bad values are expected to end in a logged error, not an endless loop.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The generators build the shapes designers rely on, and refuse the values that would hang a level build.</summary>
[Collection("Static")]
public sealed class GeneratorTests
{
    private static readonly string SegmentJson = """{ "name": "Seg", "components": [ { "type": "Tumble.GlowBarLook" } ] }""";

    /// <summary>
    /// The four line slots share one template, so a generator that picks another slot still gets a
    /// usable segment.
    /// </summary>
    private static TestWorld NewWorld()
    {
        var w = new TestWorld();
        var seg = Template.Parse(SegmentJson, "seg")!;
        ResourceData.Instance.Line = seg;
        ResourceData.Instance.redLine = seg;
        ResourceData.Instance.CircleLine = seg;
        ResourceData.Instance.DrawLine = seg;
        return w;
    }

    /// <summary>
    /// The radius comes from how far Target stands from the holder. The holder is off the origin,
    /// so a mix-up of local and world positions shows. The set callback runs before the first
    /// frame, in time for the build.
    /// </summary>
    private static GenerateCircle Circle(float radius, Action<GenerateCircle> set)
    {
        var holder = new GameObject("Ring");
        holder.Transform.Position = new Vector2(50, -20);
        var target = new GameObject("Target", holder.Transform);
        target.Transform.LocalPosition = new Vector2(radius, 0);
        var c = holder.AddComponent<GenerateCircle>();
        c.Target = target.Transform;
        set(c);
        return c;
    }

    /// <summary>
    /// Reads RedLineParent anew on each call, so it also gives the right segments after a rebuild.
    /// </summary>
    private static IReadOnlyList<Transform> Segments(GenerateCircle c) => c.RedLineParent!.Transform.Children;

    [Fact]
    public void A_default_ring_is_63_segments_on_the_circle_the_last_closing_it_and_a_rebuild_keeps_one_holder()
    {
        using var w = NewWorld();
        var c = Circle(200, _ => { });
        w.Host.StepFrames(1);
        // Steps of 0.1 rad give 62 full segments up to 6.2, and a 63rd starts there to cover the
        // 0.083 rad left to the full circle.
        Assert.Equal(63, Segments(c).Count);
        var centre = c.Transform.Position;
        Assert.All(Segments(c), s => Assert.Equal(200, Vector2.Distance(s.Position, centre), 2));
        Assert.Equal(centre + new Vector2(200 * MathF.Cos(6.2f), 200 * MathF.Sin(6.2f)), Segments(c)[^1].Position, new Vec2Near(0.01f));
        // Two more builds: a holder left over from an earlier one would show up as a second
        // RedLineParent.
        c.StartRed();
        c.StartWhite();
        Assert.Single(c.Transform.Children, t => t.Name == "RedLineParent");
        Assert.Equal(63, Segments(c).Count);
    }

    [Fact]
    public void A_dashed_ring_draws_the_segments_ending_in_the_first_half_of_each_period_and_turns_by_its_start_angle()
    {
        using var w = NewWorld();
        var c = Circle(100, g => { g.LineStep = 0.5f; g.emptyStep = 0.5f; g.startAngle = 30; });
        w.Host.StepFrames(1);
        // The period is 0.5 + 0.5 = 1 rad, and a segment is drawn when its end angle modulo the
        // period is at most 0.5: the third ends at 0.3 and is drawn, the seventh at 0.7 is not.
        // The closing segment ends at the full circle, remainder 0.283. The count is computed in
        // floats because ends such as 0.5 lie right on the boundary.
        int expected = Enumerable.Range(1, 62).Count(i => 0.5f >= i * 0.1f % 1f) + (0.5f >= 6.2831855f % 1f ? 1 : 0);
        Assert.Equal(expected, Segments(c).Count);
        Assert.Equal(30, c.RedLineParent!.Transform.LocalRotation);
    }

    /// <summary>
    /// A zero or negative angle never reaches the full circle, and 1e-9 is too small to change a
    /// float sum near 1. The dash period is the sum of both parts, so 0.5 and -0.5 fail as well as
    /// 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 0f, "segment angle")]
    [InlineData(-0.1f, 360f, 0f, "segment angle")]
    [InlineData(1e-9f, 360f, 0f, "segment angle")]
    [InlineData(0.1f, 0f, 0f, "dash period")]
    [InlineData(0.1f, 0.5f, -0.5f, "dash period")]
    public void A_ring_that_could_never_finish_is_refused_with_a_logged_error(float radian, float line, float empty, string error)
    {
        using var w = NewWorld();
        w.ExpectError(error);
        var c = Circle(100, g => { g.Radian = radian; g.LineStep = line; g.emptyStep = empty; });
        w.Host.StepFrames(1);
        Assert.Empty(Segments(c));
        Assert.Contains(w.Errors, e => e.Contains(error));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_row_clears_its_children_and_lays_its_copies_along_x(int step)
    {
        using var w = NewWorld();
        var row = new GameObject("Row").AddComponent<GenerateRow>();
        // If this child were not cleared, the list of positions would have one entry too many,
        // even with a step of 0.
        new GameObject("Old", row.Transform);
        row.step = step;
        row.delta_X = 25;
        row.rectTemplate = ResourceData.Instance.Line;
        w.Host.StepFrames(1);
        Assert.Equal(Enumerable.Range(0, step).Select(i => new Vector2(i * 25, 0)), row.Transform.Children.Select(t => t.LocalPosition));
    }

    [Fact]
    public void A_ring_of_seven_pieces_steps_51_degrees_and_leaves_a_54_degree_gap()
    {
        using var w = NewWorld();
        var ring = new GameObject("Ring").AddComponent<CreateCircle>();
        var rim = new GameObject("Rim");
        rim.Transform.Position = new Vector2(0, 300);
        ring.traRadius = rim.Transform;
        ring.MaxLine = 7;
        ring.weight = 90;
        // Called twice, since a second build that kept the first one's pieces would give fourteen
        // angles.
        ring.Create();
        ring.Create();
        var angles = ring.Transform.Children.Select(t => t.LocalRotation).ToList();
        // 360 / 7 is 51.43, cut to a whole 51 degrees. The seventh piece stands at 6 * 51 = 306,
        // which leaves 54.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => 51f * i), angles);
        Assert.Equal(54, 360 - angles[^1]);
        Assert.Equal(300, ring.radius, 3);
        Assert.All(ring.Transform.Children, t => Assert.Equal(90, RingSegment.Sized(t.GameObject)!.Size.X));
    }

    [Fact]
    public void A_template_holder_disabled_and_enabled_again_holds_exactly_one_copy()
    {
        using var w = NewWorld();
        var holder = new GameObject("Holder");
        var ct = holder.AddComponent<CreateTemplate>();
        ct.Template = ResourceData.Instance.Line;
        // Switched off and on both before the first frame and after a copy exists, as either could
        // leave two copies.
        ct.Enabled = false;
        ct.Enabled = true;
        w.Host.StepFrames(1);
        ct.Enabled = false;
        ct.Enabled = true;
        w.Host.StepFrames(1);
        Assert.Single(holder.Transform.Children);
        Assert.Same(ct.inst, holder.Transform.Children[0].GameObject);
    }

    [Fact]
    public void Repeated_creation_waits_its_start_delay_then_makes_a_copy_every_interval()
    {
        using var w = NewWorld();
        var parent = new GameObject("Pile");
        var rc = new GameObject("Maker").AddComponent<RepeatCreate>();
        rc.startDelayTime = 1;
        rc.delayTime = 2;
        rc.itemTemplate = ResourceData.Instance.Line;
        rc.parent = parent;
        // 45 frames make 0.9 s, short of the 1 s delay. Ten more reach 1.1 s and the first copy;
        // 200 more reach 5.1 s, with copies due at 1, 3 and 5 s.
        w.Host.StepFrames(45, 0.02);
        Assert.Empty(parent.Transform.Children);
        w.Host.StepFrames(10, 0.02);
        Assert.Single(parent.Transform.Children);
        w.Host.StepFrames(200, 0.02);
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Fact]
    public void Repeated_creation_without_a_positive_interval_makes_one_copy_and_says_why()
    {
        using var w = NewWorld();
        w.ExpectError("is not positive");
        var parent = new GameObject("Pile");
        var rc = new GameObject("Maker").AddComponent<RepeatCreate>();
        rc.delayTime = 0;
        rc.itemTemplate = ResourceData.Instance.Line;
        rc.parent = parent;
        // One second of frames, time enough for further copies to show if the zero interval were
        // repeated.
        w.Host.StepFrames(50, 0.02);
        Assert.Single(parent.Transform.Children);
        Assert.Contains(w.Errors, e => e.Contains("is not positive"));
    }

    [Fact]
    public void A_drawn_line_joins_its_start_to_the_next_lines_end_and_follows_them()
    {
        using var w = NewWorld();
        var a = new GameObject("A").AddComponent<DrawLine>();
        var b = new GameObject("B").AddComponent<DrawLine>();
        Transform Point(string n, float x, float y) { var g = new GameObject(n); g.Transform.Position = new Vector2(x, y); return g.Transform; }
        a.start1 = Point("s1", 0, 0);
        a.start2 = Point("s2", 0, 100);
        b.end1 = Point("e1", 200, 0);
        b.end2 = Point("e2", 200, 100);
        // A line that names itself as its next joins nothing.
        a.NextDrawLine = a;
        Assert.Empty(a.lineDatas);
        a.NextDrawLine = b;
        // Two lines: start1 to end1 and start2 to end2.
        Assert.Equal(2, a.lineDatas.Count);
        w.Host.StepFrames(1);
        var line = a.Transform.Children[0];
        // The segment sits at the midpoint of its two ends and is as long as the distance between
        // them: (0, 0) to (200, 0) gives centre (100, 0) and length 200.
        Assert.Equal(new Vector2(100, 0), line.Position, new Vec2Near(0.01f));
        Assert.Equal(new Vector2(200, DrawLine.width), RingSegment.Sized(line.GameObject)!.Size, new Vec2Near(0.01f));
        // With the end at (0, -300) the midpoint becomes (0, -150) and the length 300.
        b.end1.Position = new Vector2(0, -300);
        w.Host.StepFrames(1);
        Assert.Equal(new Vector2(0, -150), line.Position, new Vec2Near(0.01f));
        Assert.Equal(300, RingSegment.Sized(line.GameObject)!.Size.X, 2);
    }
}

/// <summary>
/// Compares points by distance, so the tolerance is a radius and not a limit per axis. The hash is
/// constant because points that count as equal may have different coordinates.
/// </summary>
internal sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
    public int GetHashCode(Vector2 obj) => 0;
}
