/*
 * Plays small levels through the real game and checks how the avatar launches, flies, lands,
 * turns, catches stars and dies. A test joins JSON pieces from the helpers into a level, hands it
 * to Play, injects taps and runs fixed steps of 0.02 seconds, then reads the player, its current
 * piece and the star list. Many figures follow from that step: at the jump speed of 8000 units a
 * second the avatar covers 160 units per step. Game, Level.starList and Box2DEntity.list are
 * static, so the class sits in a collection whose tests xunit runs one by one.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>The avatar on the pieces, played through the real game with injected taps.</summary>
[Collection("Static")]
public sealed class AvatarAndPiecesTests
{
    /// <summary>
    /// Children go in as ready JSON objects joined by commas; an empty entry would break the array,
    /// so a case with nothing to add still has to supply a dummy object.
    /// </summary>
    private static string LevelJson(string children) => $$"""
        { "name": "T", "components": [ { "type": "Tumble.Level" } ], "children": [ {{children}} ] }
        """;

    private const string StartOnBottom = """{ "name": "Start", "position": [0, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] }""";

    /// <summary>
    /// The piece reaches width / 2 to either side of its position. A rotation of 180 turns its up
    /// side down, to face a line below.
    /// </summary>
    private static string Line(string name, float x, float y, float rot, float width = 520) =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}], "rotation": {{rot}}, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [{{width}}, 16] } } ] }""";

    /// <summary>
    /// The position becomes part of the name, so Star(0, -320) is found in the star list as
    /// S0_-320.
    /// </summary>
    private static string Star(float x, float y, bool big = false) =>
        $$"""{ "name": "S{{x}}_{{y}}", "position": [{{x}}, {{y}}], "components": [ { "type": "Tumble.StarConfig", "values": { "bBig": {{(big ? "true" : "false")}} } } ] }""";

    /// <summary>
    /// The expected direction is (-sin rot, cos rot): for 30 degrees that is (-0.5, 0.866), and for
    /// 0 straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(30f, -0.5f, 0.8660254f)]
    public void A_launch_leaves_a_line_along_its_up_vector_at_the_jump_speed(float rot, float ux, float uy)
    {
        using var p = new Play(LevelJson(StartOnBottom + "," + $$"""{ "name": "Bottom", "position": [0, -400], "rotation": {{rot}}, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] }""" + "," + Star(300, 600)));
        p.Frames(3);
        p.Tap();
        p.Frames(1);
        var v = p.Player!.Rigidbody.Velocity;
        Assert.True(p.Player.jump);
        Assert.Equal(8000, v.Length(), 1);
        Assert.Equal(ux, v.X / 8000, 3);
        Assert.Equal(uy, v.Y / 8000, 3);
        // On launch the avatar leaves the line's transform and hangs under the game's, so a moving
        // piece no longer carries it.
        Assert.Equal(p.Game.Transform, p.Player.Transform.Parent);
    }

    [Fact]
    public void A_drifting_point_carries_the_avatar_waiting_on_it_and_launches_it_from_where_it_has_got_to()
    {
        var pier = """{ "name": "Pier", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } } ] }""";
        var raft = """{ "name": "Raft", "position": [0, -200], "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } }, { "type": "Tumble.Engine.Rigidbody", "values": { "BodyType": "Kinematic" } }, { "type": "Tumble.MoveByDir", "values": { "dir": [100, 0] } } ] }""";
        using var p = new Play(LevelJson(StartOnBottom + "," + pier + "," + raft + "," + Star(300, 600)));
        p.Frames(2);
        // The flight is 200 units, a little over one step at 160, and the raft drifts 2 units a
        // step, so its 70-unit width is still over the path.
        p.Tap();
        p.Frames(4);
        Assert.Equal("Raft", p.Player!.curGeometric!.Name);
        var boarded = p.Player.Transform.Position;

        // A second on board: 100 units along with the raft, on its centre give or take the one step (2 units) that
        // the raft moves after the avatar was placed.
        p.Frames(50);
        var raftAt = Box2DEntity.list.First(e => e.GameObject.Name == "Raft").Transform.Position;
        Assert.InRange(raftAt.X - p.Player.Transform.Position.X, -0.01f, 2.01f);
        Assert.Equal(-200, p.Player.Transform.Position.Y, 1);
        Assert.InRange(p.Player.Transform.Position.X - boarded.X, 99, 101);

        p.Tap();
        p.Frames(1);
        Assert.True(p.Player.jump);
        Assert.InRange(raftAt.X - p.Player.Transform.Position.X, -2.01f, 2.01f);
        // The raft's own 100 units a second are not added to the launch: the velocity is straight
        // up.
        Assert.Equal(Vector2.UnitY * 8000, p.Player.Rigidbody.Velocity);
    }

    [Fact]
    public void A_spinning_point_holds_the_avatar_on_its_centre_and_launches_it_along_its_up_vector_of_the_moment()
    {
        var turret = """{ "name": "Turret", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } }, { "type": "Tumble.Engine.Rigidbody", "values": { "BodyType": "Kinematic" } }, { "type": "Tumble.AudoRotation", "values": { "deltaZ": 1 } } ] }""";
        using var p = new Play(LevelJson(StartOnBottom + "," + turret + "," + Star(300, 600)));
        var spun = Box2DEntity.list.First(e => e.GameObject.Name == "Turret").Transform;
        float before = spun.Rotation;
        p.Frames(30);
        // deltaZ turns the piece 1 degree per step, so 30 steps give 30 degrees.
        Assert.Equal(30, spun.Rotation - before, 0);
        Assert.True(Vector2.Distance(new Vector2(0, -400), p.Player!.Transform.Position) < 0.01f);

        float a = spun.Rotation * MathF.PI / 180;
        p.Tap();
        p.Frames(1);
        // Within the degree the turret turns in the step that takes the tap.
        var v = Vector2.Normalize(p.Player.Rigidbody.Velocity);
        Assert.Equal(-MathF.Sin(a), v.X, 1);
        Assert.Equal(MathF.Cos(a), v.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_launch_from_a_circle_goes_through_or_away_from_its_centre(bool inside)
    {
        var circle = $$"""{ "name": "Ring", "position": [0, -200], "layer": "Track", "components": [ { "type": "Tumble.GeometricCircle", "values": { "radius": 200, "inside": {{(inside ? "true" : "false")}}, "GenerateEdge": false } } ] }""";
        // The start sits 200 below the ring's centre, so exactly on its radius, and the avatar is
        // attached from the outset.
        var start = """{ "name": "Start", "position": [0, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] }""";
        using var p = new Play(LevelJson(start + "," + circle + "," + Star(340, 600)));
        Assert.Equal("Ring", p.Player!.curGeometric!.Name);
        p.Frames(10);
        var centre = new Vector2(0, -200);
        var pos = p.Player.Transform.Position;
        Assert.Equal(200, Vector2.Distance(pos, centre), 0);
        p.Tap();
        p.Frames(1);
        var v = p.Player.Rigidbody.Velocity;
        Assert.Equal(8000, v.Length(), 1);
        var towardCentre = Vector2.Normalize(centre - pos);
        Assert.Equal(inside ? 1 : -1, Vector2.Dot(Vector2.Normalize(v), towardCentre), 2);
    }

    [Fact]
    public void Landing_attaches_to_the_new_line_reverses_the_running_direction_and_ends_the_jump_next_step()
    {
        // 800 units lie between the lines, five steps of flight. Top is turned by 180 degrees so
        // that its up side faces Bottom.
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Top", 0, 400, 180) + "," + Star(300, 620)));
        float before = p.Player!.speed;
        p.Tap();
        Assert.True(p.Host.RunUntil(() => p.Player!.curGeometric?.Name == "Top", 20, Play.Step));
        Assert.Equal(-before, p.Player!.speed);
        // The landing is delivered after the step, so jump stays true until the following one
        // clears it, as bSetJumpFalseNextStep announces; code that reads jump in between still
        // sees the avatar as flying.
        Assert.True(p.Player.jump);
        Assert.True(p.Player.bSetJumpFalseNextStep);
        Assert.Same(p.Player.curGeometric!.Transform, p.Player.Transform.Parent);
        Assert.Equal(0, p.Player.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, p.Player.Rigidbody.Velocity);
        p.Frames(1);
        Assert.False(p.Player.jump);
        Assert.Equal("Bottom", p.Player.lastGeometric!.Name);
    }

    [Fact]
    public void At_a_line_end_the_avatar_waits_four_steps_then_turns_back()
    {
        using var p = new Play(LevelJson("""{ "name": "Start", "position": [95, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] }""" + "," + Line("Bottom", 0, -400, 0, 200) + "," + Star(300, 620)));
        var player = p.Player!;
        var line = (GeometricLine)player.curGeometric!;
        player.Transform.LocalPosition = new Vector2(95, 0);
        player.speed = 400;
        var xs = new List<float>();
        var speeds = new List<float>();
        // The line reaches 100 units from its centre. At 400 units a second a step is 8 units, so
        // 95 would become 103 and is held at 100; the speed turns over in the fourth step, and by
        // the sixth the avatar is on its way back.
        for (int i = 0; i < 6; i++)
        {
            p.Frames(1);
            xs.Add(player.Transform.LocalPosition.X);
            speeds.Add(player.speed);
        }
        Assert.All(xs.Take(4), x => Assert.Equal(100, x, 3));
        Assert.Equal([400f, 400f, 400f, -400f], speeds.Take(4));
        Assert.True(xs[5] < 100);
        Assert.Equal(0, line.iOutNumber);
    }

    [Fact]
    public void The_catch_ray_takes_a_star_ahead_which_counts_at_once_and_vanishes_after_distance_over_jump_speed()
    {
        // The star at (300, 620) is off the vertical path, so the star list does not become empty
        // when the near one is caught.
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Top", 0, 500, 180) + "," + Star(0, -320) + "," + Star(300, 620)));
        var star = Tumble.Level.starList.Single(s => s.Name == "S0_-320");
        var player = p.Player!;
        // Moving the avatar to the line's centre with no speed makes the flight run straight up x
        // = 0, where the star lies.
        player.Transform.LocalPosition = Vector2.Zero;
        player.speed = 0;
        p.Frames(1);
        p.Tap();
        // The ray at the tap is cast with the body at rest: nothing ahead is caught yet.
        p.Frames(1);
        Assert.Contains(star, Tumble.Level.starList);
        // The first ray along the flight: from the line (y = -400) 100 units up; the star's circle (radius 30 at -320) starts at -350.
        p.Frames(1);
        Assert.DoesNotContain(star, Tumble.Level.starList);
        var item = star.GetComponent<StarEntity>()!;
        Assert.True(item.Catching);
        Assert.Equal(item.distance / 8000f, item.delayTime, 5);
        // Measured to the star's centre, from -400 to -320, which makes a delay of 80 / 8000 =
        // 0.01 seconds.
        Assert.Equal(80, item.distance, 1);
        double caughtAt = Time.TimeSinceStart;
        // A caught star leaves the list at once, but its object lives on for the delay. The upper
        // limit adds one step of 0.02 seconds, as its removal can only be seen between steps.
        Assert.True(p.Host.RunUntil(() => !star.IsAlive(), 20, Play.Step));
        Assert.InRange(Time.TimeSinceStart - caughtAt, item.delayTime, item.delayTime + 0.021);
    }

    /// <summary>
    /// Rays of 100 units cast every 160 would leave gaps from 100 to 160, 260 to 320 and 420 to 480
    /// units of travel; the three distances are the middles of those gaps. For 130 the chord runs
    /// from about 108 to 152.
    /// </summary>
    [Theory]
    [InlineData(130f)]
    [InlineData(290f)]
    [InlineData(450f)]
    public void A_star_anywhere_on_the_flight_path_is_caught(float distance)
    {
        // 20 units off the path, the ray crosses the star along a 45-unit chord; centred where a 100-unit ray cast
        // every 160 units of travel never looks, that chord would lie wholly between two rays.
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Top", 0, 620, 180) + "," + Star(20, -400 + distance) + "," + Star(300, 500)));
        var star = Tumble.Level.starList.Single(s => s.Name == $"S20_{-400 + distance}");
        p.Player!.Transform.LocalPosition = Vector2.Zero;
        p.Player.speed = 0;
        p.Frames(1);
        p.Tap();
        Assert.True(p.Host.RunUntil(() => p.Player!.curGeometric?.Name == "Top", 30, Play.Step));
        Assert.DoesNotContain(star, Tumble.Level.starList);
    }

    [Fact]
    public void In_flight_the_catch_ray_reaches_one_step_ahead_no_less_no_more_and_a_wall_two_units_thin_still_stops_the_avatar()
    {
        // Rays are cast from y = -400, -240, -80, … (8000 units per second, 160 per step). The star's lowest point
        // is at 50: 290 ahead of the second ray, 130 ahead of the third.
        // The wall is a moving body (dynamic, as a pushed hazard would be): only the avatar's own continuous
        // collision stops it there; against still pieces the solver always sweeps.
        var thin = """{ "name": "Thin", "position": [0, 500], "rotation": 180, "layer": "Track", "components": [ { "type": "Tumble.Engine.Rigidbody", "values": { "BodyType": "Dynamic", "FixedRotation": true } }, { "type": "Tumble.GeometricLine", "values": { "size": [520, 2] } } ] }""";
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + thin + "," + Star(0, 80) + "," + Star(300, 620)));
        var star = Tumble.Level.starList.Single(s => s.Name == "S0_80");
        var player = p.Player!;
        player.Transform.LocalPosition = Vector2.Zero;
        player.speed = 0;
        p.Frames(1);
        p.Tap();
        // Of these three steps the first casts at rest, the second from -400 and the third from
        // -240, whose ray ends at -80. The next starts at -80 and ends at 80, past the star's edge
        // at 50.
        p.Frames(3);
        Assert.Contains(star, Tumble.Level.starList);
        p.Frames(1);
        Assert.DoesNotContain(star, Tumble.Level.starList);

        // Between two steps the avatar's box would pass the 2-unit wall whole; it lands on it instead (pushing it a little).
        Assert.True(p.Host.RunUntil(() => player.curGeometric?.Name == "Thin", 10, Play.Step), $"avatar at {player.Transform.Position}");
    }

    [Fact]
    public void A_star_behind_another_piece_is_not_caught()
    {
        // The shield is 16 thick, so its underside is at -338, 62 units up from the start, while
        // the star's circle begins at -330. The ray meets the shield first.
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Shield", 0, -330, 0, 300) + "," + Star(0, -300) + "," + Star(300, 620)));
        p.Player!.Transform.LocalPosition = Vector2.Zero;
        p.Player.speed = 0;
        p.Frames(1);
        p.Tap();
        p.Frames(2);
        Assert.Contains(Tumble.Level.starList, s => s.Name == "S0_-300");
    }

    [Theory]
    [InlineData("edge")]
    [InlineData("hazard")]
    public void Touching_a_hazard_or_leaving_through_the_frame_kills(string how)
    {
        // The spike's box lies across the path at y = 0. In the edge case no piece above the start
        // can be landed on, so the avatar flies on until it leaves the frame.
        var extra = how == "hazard"
            ? """{ "name": "Spike", "position": [0, 0], "layer": "Track", "components": [ { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [300, 20] } }, { "type": "Tumble.TouchEntity" } ] }"""
            : """{ "name": "Nothing", "position": [0, 0] }""";
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + extra + "," + Star(300, 620)));
        p.Player!.Transform.LocalPosition = Vector2.Zero;
        p.Player.speed = 0;
        p.Frames(1);
        p.Tap();
        Assert.True(p.Host.RunUntil(() => p.States.NextState is DeathState, 30, Play.Step));
        Assert.Equal(0, Game_Data.Life);
    }

    [Fact]
    public void Passing_a_level_calls_the_controller_once()
    {
        using var p = new Play(0);
        p.Frames(5);
        p.Tap();
        // 120 steps are 2.4 seconds, time enough for a second call to show if later steps made
        // one.
        p.Frames(120);
        Assert.Equal(1, p.Passes);
        Assert.Equal(1, p.Game.CurLevelIndex);
        Assert.False(p.Player!.BoxCollider.Enabled);
    }

    [Fact]
    public void The_protective_blink_starts_faint_alternates_every_fifth_of_a_second_and_ends_opaque_after_three_point_two()
    {
        using var p = new Play(0);
        var player = p.Player!;
        var icon = player.GetComponentInChildren<AvatarLook>()!;
        // Setting the property to false starts the blink; the canHurt field turns true without
        // further calls when it is over.
        player.CanHurt = false;
        var seen = new List<(double t, float alpha, bool hurtable)>();
        double start = Time.TimeSinceStart;
        // 170 steps cover 3.4 seconds, a little beyond the end. Each sample is taken before its
        // step, so the first one shows the look at time 0.
        for (int i = 0; i < 170; i++)
        {
            seen.Add((Time.TimeSinceStart - start, icon.Tint.A, player.canHurt));
            p.Frames(1);
        }
        // Gives the first sample at or after t. Phases last 0.2 seconds and even ones are faint:
        // 0.3 falls in phase 1, opaque; 0.5 in phase 2, faint; 3.1 in phase 15, opaque.
        float At(double t) => seen.First(s => s.t >= t).alpha;
        Assert.Equal(0.3f, At(0.0));
        Assert.Equal(1f, At(0.3));
        Assert.Equal(0.3f, At(0.5));
        Assert.Equal(1f, At(3.1));
        var firstHurtable = seen.First(s => s.hurtable).t;
        Assert.InRange(firstHurtable, 3.19, 3.23);
        Assert.Equal(1f, icon.Tint.A);
    }

    [Fact]
    public void Taps_while_flying_or_between_a_landing_and_the_next_step_are_ignored()
    {
        using var p = new Play(LevelJson(StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Top", 0, 400, 180) + "," + Star(300, 620)));
        p.Tap();
        p.Frames(1);
        // Taken after the step that launches; flight does not change it, so the ignored tap must
        // leave it exactly equal.
        var v = p.Player!.Rigidbody.Velocity;
        p.Tap();
        p.Frames(1);
        Assert.Equal(v, p.Player.Rigidbody.Velocity);
        Assert.True(p.Host.RunUntil(() => p.Player!.curGeometric?.Name == "Top", 20, Play.Step));
        // The landing was delivered after the step; a tap now (before the next step) must not launch.
        p.Player!.DoJump();
        Assert.Equal(Vector2.Zero, p.Player.Rigidbody.Velocity);
    }

    [Fact]
    public void Only_a_level_with_a_Parameter_object_shakes_its_animator_plays_the_landing_shake_and_the_speed_down_halves_it()
    {
        // Must be registered before Play loads the level, whose Parameter object asks for the
        // controller by this name. Clips without curves are enough, since only state names and the
        // speed are checked.
        AnimationLibrary.Register("test/level-shake", AnimatorController.Parse("""
            { "name": "level-shake", "defaultState": "Idle",
              "clips": [ { "name": "shake0", "length": 0.2, "curves": [] }, { "name": "shake1", "length": 0.4, "curves": [] } ],
              "states": [ { "name": "Idle" }, { "name": "LevelShake0", "clip": "shake0" }, { "name": "LevelShake1", "clip": "shake1" } ] }
            """, "level-shake")!);
        // Parameter sits one level down, under Deco, so the level has to search below its direct
        // children.
        var parameter = """{ "name": "Deco", "children": [ { "name": "Parameter", "components": [ { "type": "Tumble.Engine.Animation.Animator", "values": { "controllerName": "test/level-shake" } } ] } ] }""";
        using var p = new Play(LevelJson(parameter + "," + StartOnBottom + "," + Line("Bottom", 0, -400, 0) + "," + Line("Top", 0, 400, 180) + "," + Star(300, 620)));
        var animator = Game.curLevel!.Parameter!.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        p.Tap();
        Assert.True(p.Host.RunUntil(() => p.Player!.curGeometric?.Name == "Top", 20, Play.Step));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("LevelShake0"));
        Game.curLevel!.SpeedDown();
        Assert.Equal(0.5f, animator.speed);
    }
}
