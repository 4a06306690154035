/*
 * Builds small levels as JSON text, plays them in the real game and checks how the avatar meets
 * each kind of track piece. Line, HidingLine, Gate and Start each write one child, LevelJson joins
 * them, and Play starts the result. A test then places the avatar through its local position and
 * speed, both measured along the piece it stands on, and runs steps until curGeometric, bHide or
 * the position changes. Rotations turn counter-clockwise, so a line at 180 faces down and one at
 * 90 faces left.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>The end checks, hiding lines, gate pairs and direction switches, played in the real game.</summary>
[Collection("Static")]
public sealed class TrackPieceRuleTests
{
    /// <summary>
    /// Each child has to be one whole JSON object, as they are only joined with commas. In these
    /// strings double braces take a value and single ones are JSON.
    /// </summary>
    private static string LevelJson(params string[] children) => $$"""
        { "name": "T", "components": [ { "type": "Tumble.Level" } ], "children": [ {{string.Join(",", children)}} ] }
        """;

    private static string Start(float x, float y) =>
        $$"""{ "name": "Start", "position": [{{x}}, {{y}}], "components": [ { "type": "Tumble.MainPlayerConfig" } ] }""";

    /// <summary>
    /// The extra text goes in straight after size and so has to begin with a comma. Local x runs
    /// from minus half the width to plus half: -260 to 260 for the default.
    /// </summary>
    private static string Line(string name, float x, float y, float rot, float width = 520, string extra = "") =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}], "rotation": {{rot}}, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [{{width}}, 16]{{extra}} } } ] }""";

    private static string HidingLine(string name, float x, float y, float rot, float hideTime, float delay = 0, float width = 520) =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}], "rotation": {{rot}}, "layer": "Track", "components": [ { "type": "Tumble.CanHideGeometricLine", "values": { "size": [{{width}}, 16], "hideTime": {{hideTime}}, "delayTime": {{delay}} } }, { "type": "Tumble.HidingLineLook" } ] }""";

    /// <summary>
    /// The partner is referred to by name, so a pair needs two gates that name each other.
    /// </summary>
    private static string Gate(string name, string brother, float x, float y, float rot) =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}], "rotation": {{rot}}, "layer": "Track", "components": [ { "type": "Tumble.GateGeometricLine", "values": { "size": [160, 16], "brother": { "$ref": "{{brother}}" } } }, { "type": "Tumble.GateLook" } ] }""";

    /// <summary>
    /// Put in each level here, away from the paths played, so that the level has a star left to
    /// collect.
    /// </summary>
    private const string FarStar = """{ "name": "Far", "position": [300, 600], "components": [ { "type": "Tumble.StarConfig" } ] }""";

    // ---- end checks ----

    [Theory]
    [InlineData(225f, 400f, true, -400f)]
    [InlineData(-225f, -400f, false, 400f)]
    [InlineData(250f, -400f, true, -400f)]
    [InlineData(-250f, 400f, false, 400f)]
    public void An_end_check_turns_the_avatar_away_from_its_end_at_once(float x, float speed, bool forward, float expected)
    {
        // The two flags give the line an end check at each end.
        using var p = new Play(LevelJson(Start(0, -400), Line("Bottom", 0, -400, 0, extra: ", \"bGenerateForward\": true, \"bGenerateBack\": true"), FarStar));
        var player = p.Player!;
        var edge = p.Player!.curGeometric!.GetComponentInChildren<CheckEndEdge>()!;
        var target = player.curGeometric!.GameObject.GetComponentsInChildren<CheckEndEdge>().Single(e => e.bForward == forward);
        Assert.Same(edge.baseGeometric, player.curGeometric);
        // Placed short of the end or inside its trigger, running either way: the speed points away from this end.
        player.Transform.LocalPosition = new Vector2(x, 0);
        // The end decides the sign; the speed is not simply flipped. At x 225 a speed of 400
        // becomes -400, while at x 250 a speed of -400 already leads away and stays.
        player.speed = speed;
        Assert.True(p.Host.RunUntil(() => player.curGeometric == target, 10, Play.Step));
        Assert.Equal(expected, player.speed);
        // 260 is half of the width 520, the very end of the line.
        Assert.True(MathF.Abs(player.Transform.LocalPosition.X) < 260, "turned before pressing against the end");
    }

    [Fact]
    public void A_jump_from_an_end_check_leaves_as_from_its_line_and_switches_both_end_checks_off()
    {
        using var p = new Play(LevelJson(Start(0, -400), Line("Bottom", 0, -400, 0, extra: ", \"bGenerateForward\": true, \"bGenerateBack\": true"), Line("Top", 0, 400, 180), FarStar));
        var player = p.Player!;
        var line = (GeometricLine)player.curGeometric!;
        var edges = line.GameObject.GetComponentsInChildren<CheckEndEdge>();
        Assert.Equal(2, edges.Count);
        Assert.All(edges, e => Assert.True(e.BoxCollider.Enabled, "live while the avatar is on the line"));
        player.Transform.LocalPosition = new Vector2(225, 0);
        Assert.True(p.Host.RunUntil(() => player.curGeometric is CheckEndEdge, 10, Play.Step));
        // The end check counts as part of its line, though curGeometric now names the check.
        Assert.True(player.curGeometric!.isMyGroup(line.GameObject));
        p.Tap();
        p.Frames(1);
        // Straight up at the full jump speed, as from the line itself, with no sideways part from
        // running.
        Assert.Equal(new Vector2(0, 8000), player.Rigidbody.Velocity);
        Assert.All(edges, e => Assert.False(e.BoxCollider.Enabled, "off once the avatar left the line"));
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Top", 20, Play.Step));
    }

    // ---- hiding lines ----

    [Fact]
    public void A_hiding_line_hides_in_its_first_running_frame_and_toggles_every_hide_time_twice_as_slow_under_the_speed_down()
    {
        using var p = new Play(LevelJson(Start(0, -400), Line("Bottom", 0, -400, 0), HidingLine("Blink", 0, 200, 0, 2, width: 300), FarStar));
        var blink = Box2DEntity.list.OfType<CanHideGeometricLine>().Single();
        var changes = new List<double>();
        bool last = blink.bHide;
        double start = Time.TimeSinceStart;
        // Notes the time of each change, one frame at a time, and holds that collider and image
        // follow bHide. The last state is kept outside, so a second call goes on where the first
        // stopped.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                p.Frames(1);
                if (blink.bHide == last) continue;
                last = blink.bHide;
                changes.Add(Time.TimeSinceStart - start);
                Assert.Equal(!blink.bHide, blink.BoxCollider.Enabled);
                Assert.Equal(!blink.bHide, blink.Image!.Shown);
            }
        }
        // Its hide in the level's first frame falls in the level change and is skipped: the first hide comes a
        // hide time later, then it is shown after 2 s and one frame, hidden again 2 s later, and so on.
        Assert.False(blink.bHide);
        Watch(310);
        // The clock starts after the level has already run for a little, so the first change comes
        // somewhat before 2 s.
        Assert.InRange(changes[0], 1.5, 2.0);
        // Shown after 2 s and one frame, hidden again 2 s later, shown 2 s after that.
        Assert.Equal(3, changes.Count);
        Assert.InRange(changes[1] - changes[0], 1.99, 2.03);
        Assert.InRange(changes[2] - changes[1], 1.99, 2.03);
        changes.Clear();
        Game.curLevel!.SpeedDown();
        Watch(420);
        Assert.Equal(2, changes.Count);
        // Only the gap between two changes under the speed-down is measured: the first change may
        // end a stretch that began at full speed. Twice 2 s gives about 4 s.
        Assert.InRange(changes[1] - changes[0], 3.99, 4.05);
    }

    [Fact]
    public void A_hiding_line_drops_the_avatar_standing_on_it_off_its_back_at_half_the_jump_speed()
    {
        // The avatar starts on the hiding line itself; the delay keeps the line shown until the
        // avatar stands on it.
        using var p = new Play(LevelJson(Start(-150, 0), HidingLine("Blink", -150, 0, 30, 1, delay: 0.5f), Line("Floor", 0, -500, 0, 600), FarStar));
        var player = p.Player!;
        // Standing still keeps the avatar from running off the line before it hides.
        player.speed = 0;
        var blink = (CanHideGeometricLine)player.curGeometric!;
        Assert.False(blink.bHide);
        Assert.True(p.Host.RunUntil(() => blink.bHide, 40, Play.Step));
        Assert.True(player.jump);
        // At a rotation of 30 the up vector is about (-0.5, 0.87), so the fall is about (2000,
        // -3464): away from the line's back, at half of the 8000 of a jump.
        Assert.True(Vector2.Distance(-blink.Transform.Up * 4000, player.Rigidbody.Velocity) < 0.01f, "falls off the back at 4000: " + player.Rigidbody.Velocity);
        // The avatar no longer hangs under the line, so the line's transform does not carry it.
        Assert.Equal(p.Game.Transform, player.Transform.Parent);
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Floor", 20, Play.Step));
    }

    [Fact]
    public void A_hiding_line_leaves_an_avatar_flying_over_it_alone_and_never_hides_during_a_level_change()
    {
        // Blink covers x 100 to 300 and the jump starts at x -150, so the avatar never stands on
        // it and has to reach Top undisturbed.
        using var p = new Play(LevelJson(Start(0, -400), Line("Bottom", 0, -400, 0), HidingLine("Blink", 200, 0, 0, 1, delay: 0.3f, width: 200), Line("Top", 0, 400, 180), FarStar));
        var player = p.Player!;
        var blink = Box2DEntity.list.OfType<CanHideGeometricLine>().Single();
        player.Transform.LocalPosition = new Vector2(-150, 0);
        player.speed = 0;
        p.Tap();
        p.Frames(2);
        Assert.True(p.Host.RunUntil(() => blink.bHide, 30, Play.Step));
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Top", 20, Play.Step));
        Assert.Single(Tumble.Level.starList);

        Assert.True(p.Host.RunUntil(() => !blink.bHide, 60, Play.Step));
        Tumble.Level.PassShowTime = true;
        // PassShowTime is static, so it is put back even when an assert fails; left on, it would
        // reach into the tests that follow. The 80 frames outlast the hide time of 1 s, so a hide
        // would otherwise fall due.
        try
        {
            p.Frames(80);
            Assert.False(blink.bHide);
        }
        finally { Tumble.Level.PassShowTime = false; }
    }

    // ---- gates ----

    [Theory]
    [InlineData(0f, 90f, 1f, 0f)]
    [InlineData(180f, 90f, -1f, 0f)]
    public void A_gate_sends_a_flying_avatar_out_of_its_partner_along_or_against_the_partners_up_vector(float entryRot, float exitRot, float vx, float vy)
    {
        // Entry gate above the floor: with rotation 0 the avatar flies in along its up vector, with 180 against it.
        using var p = new Play(LevelJson(Start(0, -400), Line("Bottom", 0, -400, 0), Gate("A", "B", 0, -100, entryRot), Gate("B", "A", 0, 300, exitRot),
            Line("WallLeft", -300, 300, -90, 400), Line("WallRight", 300, 300, 90, 400), FarStar));
        var player = p.Player!;
        // Local zero is the middle of the floor, straight below both gates.
        player.Transform.LocalPosition = Vector2.Zero;
        player.speed = 0;
        p.Frames(1);
        p.Tap();
        var b = Box2DEntity.list.OfType<GateGeometricLine>().Single(g => g.Name == "B");
        // Stops close to the exit, before the avatar can reach a wall and lose the velocity to be
        // checked.
        Assert.True(p.Host.RunUntil(() => Vector2.Distance(player.Transform.Position, b.Transform.Position) < 200, 20, Play.Step));
        // The exit's rotation of 90 turns its up vector to (-1, 0). Flying in along the entry's up
        // vector leads out against the partner's, at (8000, 0); flying in against it leads out
        // along it, at (-8000, 0).
        Assert.Equal(new Vector2(vx, vy) * 8000, player.Rigidbody.Velocity);
        // Passing a gate is no landing: the avatar still counts as having jumped from the floor.
        Assert.Equal("Bottom", player.curGeometric!.Name);
        Assert.True(player.jump);
        Assert.False(player.TrailShowing, "the trail is cut at the gate");
        p.Frames(1);
        Assert.True(player.TrailShowing, "and grows again one step later");
        p.Frames(2);
        // Three steps after the exit, the partner's collider is solid again and its collision flag
        // is cleared.
        Assert.False(b.bCollision);
        Assert.False(b.BoxCollider.IsTrigger);
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == (vx < 0 ? "WallLeft" : "WallRight"), 20, Play.Step));
    }

    // ---- direction switches ----

    [Fact]
    public void A_direction_switch_turns_a_running_avatar_onto_the_next_line_and_back()
    {
        // A floor, the switch 50 units past its right end, a wall from 40 units above the switch upwards.
        const string Switch = """
            { "name": "Turn", "position": [300, -400], "layer": "Track", "components": [ { "type": "Tumble.DirectionControl", "values": { "size": [50, 50], "Forward": { "$ref": "Turn/Fwd" }, "Back": { "$ref": "Turn/Bk" } } }, { "type": "Tumble.SwitchLook" } ],
              "children": [ { "name": "Fwd", "rotation": 90 }, { "name": "Bk", "rotation": 0 } ] }
            """;
        // The floor ends at x 250 and the switch covers 275 to 325. The wall is 500 long around y
        // -110, so it begins at -360.
        using var p = new Play(LevelJson(Start(0, -400), Line("Floor", 0, -400, 0, 500), Switch, Line("Wall", 300, -110, 90, 500), FarStar));
        var player = p.Player!;
        player.speed = 400;
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Turn", 60, Play.Step));
        // The avatar is set on the switch's centre exactly, which lines it up with the wall at x
        // 300.
        Assert.Equal(new Vector2(300, -400), player.Transform.Position);
        Assert.Equal("Fwd", player.Transform.Parent!.Name);
        // Fwd is turned by 90; rounding removes the small error that the rotation leaves in the
        // zero.
        Assert.Equal(new Vector2(-1, 0), Vector2.Round(player.MoveDir));
        p.Frames(3);
        Assert.True(player.Transform.Position.Y > -400, "runs up along the forward direction");
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Wall", 60, Play.Step));
        // The switch turns the direction but keeps the speed and its sign.
        Assert.Equal(400, player.speed);
        // Turned round up the wall, it comes back through the switch onto the floor.
        Assert.True(p.Host.RunUntil(() => player.Transform.Position.Y > -250, 30, Play.Step));
        // A negative speed runs back down the wall, and meeting the switch that way picks Bk,
        // whose rotation of 0 leads along the floor.
        player.speed = -400;
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Turn", 100, Play.Step));
        Assert.Equal("Bk", player.Transform.Parent!.Name);
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Floor", 60, Play.Step));
        // Left of the switch, so it was the floor that took the avatar over, on the side it came
        // from.
        Assert.True(player.Transform.Position.X < 300);
    }
}
