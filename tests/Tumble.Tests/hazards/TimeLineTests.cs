/*
 * Runs a TimeLine inside a small real level and checks when its tickets fire, what becomes of the
 * objects they make, and how stars and deaths interact with the track. LevelJson and T write the
 * level as JSON; Boot registers the templates and the audio clip, makes that level the only one
 * and starts it. Tests then step the host until bUpdate shows the timeline running, and compare
 * MusicPosition, curTicketIndex and the timeline's children with the ticket times.
 * TimeLine.current, Level.starList and Settings are static, so the class shares the "Static"
 * collection.
 */
using System.Globalization;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The music timeline in a real level: tickets fire on the music clock, pause with it, and end the track.</summary>
[Collection("Static")]
public sealed class TimeLineTests
{
    /// <summary>
    /// Used both as AudioName in the level's JSON and as the key of the clip in dicAudio; the two
    /// must agree for the track to be found.
    /// </summary>
    private const string Track = "timeline-test-track";

    /// <summary>A safe level (a floor, a ceiling, one far star) holding a timeline with <paramref name="tickets"/> (JSON).</summary>
    private static string LevelJson(string tickets, string extra = "") => $$"""
        { "name": "Timed", "components": [ { "type": "Tumble.Level" } ], "children": [
          { "name": "Start", "position": [0, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
          { "name": "Bottom", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
          { "name": "Top", "position": [0, 400], "rotation": 180, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
          { "name": "Far", "position": [300, 600], "components": [ { "type": "Tumble.StarConfig" } ] },
          { "name": "TimeLine", "components": [ { "type": "Tumble.TimeLine", "values": {
              "AudioName": "{{Track}}", "DelayTime": 0.5, "bgmTime": 8 {{extra}}, "tickets": [ {{tickets}} ] } } ] }
        ] }
        """;

    /// <summary>
    /// Writes one ticket. A destroy time of -1 keeps the object, and without withObject the "obj"
    /// entry is left out altogether. The invariant culture keeps a decimal comma from breaking the
    /// JSON.
    /// </summary>
    private static string T(float time, bool withObject = true, float destroy = -1) =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{ "time": {{time}}, {{(withObject ? "\"obj\": \"timeline-marker\"," : "")}} "destoryTime": {{destroy}} }""");

    /// <summary>
    /// Everything a level looks up by name must be registered before Start, and the callback comes
    /// earlier still, so that expected errors and settings are in place when the timeline begins.
    /// </summary>
    private static Play Boot(string json, Action<TestWorld>? before = null)
    {
        var p = new Play();
        before?.Invoke(p.World);
        TemplateLibrary.Register("timeline-marker", Template.Parse("""{ "name": "Marker" }""", "marker")!);
        TemplateLibrary.Register("timeline-hazard", Template.Parse("""
            { "name": "Wall", "layer": "Track", "components": [
              { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [700, 80], "IsTrigger": true } }, { "type": "Tumble.TouchEntity" } ] }
            """, "hazard")!);
        // With bOnlyCatchJump false, an avatar that merely runs over the star takes it, so tests
        // need no tap.
        TemplateLibrary.Register("timeline-star", Template.Parse("""
            { "name": "Star", "layer": "Item", "components": [
              { "type": "Tumble.Engine.CircleCollider", "values": { "Radius": 30, "IsTrigger": true } },
              { "type": "Tumble.StarEntity", "values": { "bOnlyCatchJump": false } }, { "type": "Tumble.TimeLineStar" } ] }
            """, "star")!);
        var clip = ToneGenerator.Sine(Track, 220, 125, frequency: 8000);
        ResourceData.Instance.dicAudio[Track] = new AudioConfig { clip = clip, volume = 1 };
        // The shipped levels are dropped, so index 0 is the test's own level.
        p.Game.Levels.Clear();
        p.Game.Levels.Add(Template.Parse(json, "timed-level")!);
        p.Start(0);
        return p;
    }

    private static TimeLine Line => TimeLine.current ?? throw new InvalidOperationException("no timeline");
    /// <summary>Objects the tickets made that are out now (one whose time is up waits inactive for reuse).</summary>
    private static int Spawned => Line.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    /// <summary>Steps until the timeline runs, then records for each firing the music positions around its step.</summary>
    private static List<(float before, float after)> RunAndRecord(Play p, float seconds)
    {
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        var fired = new List<(float, float)>();
        float last = TimeLine.MusicPosition;
        // Compares the number of active objects before and after each single step and adds one
        // entry per new object, so tickets fired in the same step get identical pairs. An object
        // expiring in that step would hide a new one, so callers use tickets that keep their
        // objects.
        for (int i = 0; i < seconds / Play.Step; i++)
        {
            int n = Spawned;
            p.Frames(1);
            float now = TimeLine.MusicPosition;
            for (int k = n; k < Spawned; k++) fired.Add((last, now));
            last = now;
        }
        return fired;
    }

    [Fact]
    public void Tickets_fire_in_the_step_the_music_passes_their_time_equal_times_together_and_time_zero_first()
    {
        // The times are out of order on purpose: the expected list below is sorted, so the
        // timeline has to order its tickets itself.
        using var p = Boot(LevelJson(string.Join(",", T(2.5f), T(1f), T(0), T(1f))));
        Assert.True(TimeLineRef.HasCurrent);
        var fired = RunAndRecord(p, 3);
        float[] times = [0, 1, 1, 2.5f];
        Assert.Equal(times.Length, fired.Count);
        for (int i = 0; i < times.Length; i++)
        {
            // Within one physics step of its time on the music clock: the step that crossed it.
            Assert.InRange(times[i], fired[i].before, fired[i].after);
            // The small extra allows for float rounding only; a ticket that slipped to the
            // following step would still fail.
            Assert.True(fired[i].after - times[i] <= Play.Step + 1e-4f, $"ticket {i} fired {fired[i].after - times[i]} s late");
        }
        // Equal pairs mean that both tickets at 1 s fired in one and the same step.
        Assert.Equal(fired[1], fired[2]);
    }

    [Fact]
    public void Over_a_two_minute_track_every_ticket_fires_within_one_step_and_the_music_keeps_to_the_clock()
    {
        // Tickets at 0, 0.5 and so on up to 119.5 s, each object out for 0.2 s. The end time is
        // raised from 8 to 121 s so that the music outlasts them.
        var tickets = string.Join(",", Enumerable.Range(0, 240).Select(i => T(i * 0.5f, destroy: 0.2f)));
        using var p = Boot(LevelJson(tickets).Replace("\"bgmTime\": 8", "\"bgmTime\": 121"));
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        // The clock reading at which the music stood at zero. If the clock shows 10.0 at position
        // 0.5, this is 9.5; a later clock of 20.0 with the music at 10.495 is then a drift of 5
        // ms.
        double clockAtStart = Time.RealtimeSinceStartup - TimeLine.MusicPosition;
        int fired = 0;
        float worstLate = 0;
        double worstDrift = 0;
        for (int step = 0; step < 120.5 / Play.Step; step++)
        {
            int before = Line.curTicketIndex;
            p.Frames(1);
            float now = TimeLine.MusicPosition;
            // Goes by the ticket index instead of Spawned, because these objects expire during the
            // run and the count of active ones would fall.
            for (int k = before; k < Line.curTicketIndex; k++) worstLate = MathF.Max(worstLate, now - Line.tickets[k].time);
            fired = Line.curTicketIndex;
            worstDrift = Math.Max(worstDrift, Math.Abs(Time.RealtimeSinceStartup - clockAtStart - now));
        }
        Assert.Equal(240, fired);
        Assert.True(worstLate <= Play.Step + 1e-4f, "a ticket fired " + worstLate + " s after its time");
        Assert.True(worstDrift < 0.010, "the music drifted " + worstDrift * 1000 + " ms from the clock");
    }

    [Fact]
    public void Pausing_the_music_fires_nothing_and_resuming_fires_the_next_ticket_on_time()
    {
        using var p = Boot(LevelJson(string.Join(",", T(0.5f), T(1.5f))));
        Assert.True(p.Host.RunUntil(() => Spawned == 1, 100, Play.Step));
        TimeLineRef.SetPaused(true);
        float at = TimeLine.MusicPosition;
        // Long enough for the ticket at 1.5 s to come due several times over if the pause did not
        // hold the music.
        p.Frames(250);
        Assert.Equal(1, Spawned);
        Assert.Equal(at, TimeLine.MusicPosition, 3);
        TimeLineRef.SetPaused(false);
        // Starts near 0.5 s and records 1.5 s more, which takes in the remaining ticket at 1.5 s.
        var fired = RunAndRecord(p, 1.5f);
        Assert.Single(fired);
        Assert.InRange(1.5f, fired[0].before, fired[0].after);
    }

    [Fact]
    public void Debug_start_skips_the_earlier_tickets_and_starts_the_music_at_the_chosen_one()
    {
        // Times run 1, 1.5, 2, 2.5, 3, 3.5, so index 4 is the ticket at 3 s, where the music has
        // to begin.
        var tickets = string.Join(",", Enumerable.Range(0, 6).Select(i => T(1 + i * 0.5f)));
        using var p = Boot(LevelJson(tickets, ", \"debugMode\": true, \"startIndex\": 4"));
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        Assert.InRange(TimeLine.MusicPosition, 3f, 3.05f);
        p.Frames(100);
        Assert.Equal(2, Spawned);
        // Skipped tickets count as passed: the index reaches 6 although only the last two made
        // objects.
        Assert.Equal(6, Line.curTicketIndex);
    }

    [Fact]
    public void A_destroy_time_removes_the_created_object_after_that_much_game_time_and_minus_one_keeps_it()
    {
        using var p = Boot(LevelJson(string.Join(",", T(0.2f, destroy: 2), T(0.2f))));
        Assert.True(p.Host.RunUntil(() => Spawned == 2, 100, Play.Step));
        // The 2 s life must end between 95 and 105 steps after the objects appear; the second
        // ticket's object, with -1, outlives the further 200.
        p.Frames(95);
        Assert.Equal(2, Spawned);
        p.Frames(10);
        Assert.Equal(1, Spawned);
        p.Frames(200);
        Assert.Equal(1, Spawned);
    }

    [Fact]
    public void The_music_stops_at_its_end_time_even_when_every_ticket_has_fired()
    {
        using var p = Boot(LevelJson(T(0.2f)));
        Assert.True(p.Host.RunUntil(() => Spawned == 1, 100, Play.Step));
        // The only ticket fired at 0.2 s, so it is the end time of 8 s that stops the run, not the
        // end of the ticket list.
        Assert.True(p.Host.RunUntil(() => !Line.bUpdate, 500, Play.Step));
        Assert.InRange(Line.nextTIme, 8f, 8.05f);
        Assert.False(AudioMgr.Instance.BGM.M_Source!.isPlaying);
    }

    [Fact]
    public void A_ticket_without_an_object_is_logged_and_skipped_and_the_next_one_still_fires()
    {
        using var p = Boot(LevelJson(string.Join(",", T(0.2f, withObject: false), T(0.4f))), w => w.ExpectError("has no object to create"));
        Assert.True(p.Host.RunUntil(() => Spawned == 1, 100, Play.Step));
        // The index moves past the faulty ticket too: two tickets handled, one object made.
        Assert.Equal(2, Line.curTicketIndex);
        Assert.Contains(p.World.Errors, e => e.Contains("has no object to create"));
    }

    /// <summary>
    /// The ticket is set for 1 s, and the offset in milliseconds is added to the music time at
    /// which it fires: 100 gives 1.1 s, -80 gives 0.92 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(100, 1.1f)]
    [InlineData(-80, 0.92f)]
    public void The_players_offset_moves_the_moment_a_ticket_fires(int offsetMs, float firesAtMusic)
    {
        using var p = Boot(LevelJson(T(1f)), _ => Settings.SetInt(TimeLine.OffsetKey, offsetMs));
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        Assert.True(p.Host.RunUntil(() => Spawned == 1, 200, Play.Step));
        // Read from the audio source itself, the position actually playing, instead of through the
        // timeline's own clock.
        float heard = AudioMgr.Instance.BGM.M_Source!.time;
        Assert.InRange(heard, firesAtMusic - 1e-3f, firesAtMusic + Play.Step + 1e-3f);
    }

    [Fact]
    public void A_hazard_from_a_ticket_that_takes_the_last_life_offers_the_revive_window_instead_of_a_replay()
    {
        // The wall is centred on the floor and is 700 wide against the floor's 520, so it meets
        // the running avatar wherever it is.
        string hazard = """{ "time": 0.3, "obj": "timeline-hazard", "Postion": [0, -400, 0] }""";
        using var p = Boot(LevelJson(hazard));
        Assert.True(p.Player!.NeedReCreate);
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        // NeedReCreate is true until the timeline runs and false from then on; the death that
        // follows therefore leads to the "reborn" window.
        Assert.False(p.Player!.NeedReCreate);
        Assert.True(p.Host.RunUntil(() => p.Windows.Calls.Contains("reborn"), 200, Play.Step));
        Assert.IsType<DeathState>(p.States.CurState);
        Assert.True(TimeLineRef.HasCurrent);
    }

    /// <summary>A star ticket on the avatar's floor, which the running avatar takes by touch.</summary>
    private static string StarTicket(float time) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "name": "star", "time": {{time}}, "obj": "timeline-star", "Postion": [100, -400, 0] }""");

    [Fact]
    public void The_stars_a_track_brings_hold_the_win_until_the_last_of_them_has_come_and_been_caught()
    {
        // No star in the level itself: everything to catch comes with the track.
        string json = LevelJson(string.Join(",", StarTicket(0.3f), StarTicket(4f))).Replace(
            """{ "name": "Far", "position": [300, 600], "components": [ { "type": "Tumble.StarConfig" } ] },""", "");
        using var p = Boot(json);
        // Also guards the Replace above: if the text of LevelJson changes and no longer matches,
        // the far star stays and this fails.
        Assert.Empty(Level.starList);
        Assert.True(TimeLineRef.StarsToCome);
        // An empty star list alone would look like a win; the stars still to come have to hold it
        // back.
        Assert.False(Game.curLevel!.bFinish());
        // The first star comes and is run over; the second is still to come, so the level is not won.
        Assert.True(p.Host.RunUntil(() => Line.curTicketIndex == 1 && Level.starList.Count == 0, 400, Play.Step));
        Assert.True(TimeLineRef.StarsToCome);
        Assert.False(Game.curLevel!.bFinish());
        // Gives a wrong win time to show itself before the passes are counted.
        p.Frames(50);
        Assert.Equal(0, p.Passes);
        Assert.True(p.Host.RunUntil(() => p.Passes == 1, 400, Play.Step));
        Assert.True(TimeLine.MusicPosition >= 4f);
        Assert.False(TimeLineRef.StarsToCome);
    }

    [Fact]
    public void A_star_placed_after_the_track_ends_is_reported_and_stops_holding_the_level_once_the_track_is_over()
    {
        // The track ends at 8 s, so a star at 9 s can never arrive. The warning is already there
        // after Boot, before the timeline runs.
        using var p = Boot(LevelJson(StarTicket(9f)));
        Assert.Contains(p.World.Warnings, w => w.Contains("after the track ends"));
        Assert.True(TimeLineRef.StarsToCome);
        Assert.True(p.Host.RunUntil(() => Line.bUpdate, 100, Play.Step));
        Assert.True(p.Host.RunUntil(() => !Line.bUpdate, 600, Play.Step));
        Assert.False(TimeLineRef.StarsToCome);
    }

    [Fact]
    public void An_object_whose_time_is_up_is_taken_again_by_the_next_ticket_of_its_template_not_copied_anew()
    {
        // Each object is out for 0.3 s. The first leaves at about 0.5 s and is free for the ticket
        // at 1 s; that one stays until about 1.3 s, so the ticket at 1.1 s finds nothing to reuse.
        string Timed(float time, float x) => string.Create(CultureInfo.InvariantCulture,
            $$"""{ "time": {{time}}, "obj": "timeline-marker", "Postion": [{{x}}, 5, 0], "destoryTime": 0.3 }""");
        using var p = Boot(LevelJson(string.Join(",", Timed(0.2f, 10), Timed(1f, 20), Timed(1.1f, 30))));
        Assert.True(p.Host.RunUntil(() => Line.curTicketIndex == 1, 100, Play.Step));
        var first = Line.Transform.GetChild(0).GameObject;
        int newLife = 0;
        // Counts the steps a new copy stays out, to be matched by the reused one below. The limit
        // of 40 ends the loop if it never goes away.
        while (first.ActiveSelf && first.IsAlive() && newLife < 40) { p.Frames(1); newLife++; }
        Assert.False(first.ActiveSelf);
        Assert.True(p.Host.RunUntil(() => Line.curTicketIndex == 2, 100, Play.Step));
        // The same object, placed where the new ticket puts it, and counting its time afresh: it is out for
        // exactly as many steps as a new copy, so a level plays the same whether its objects are new or kept.
        Assert.True(first.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(20, 5), first.Transform.LocalPosition);
        int keptLife = 0;
        while (first.ActiveSelf && keptLife < 40) { p.Frames(1); keptLife++; }
        Assert.Equal(newLife, keptLife);
        // It was still out when the third came at 1.1 s: that one needed a copy of its own, which outlasts it.
        Assert.Equal(3, Line.curTicketIndex);
        // Three tickets but two objects: the first was used twice.
        Assert.Equal(2, Line.Transform.ChildCount);
        Assert.Equal(1, Spawned);
        p.Frames(20);
        Assert.Equal(0, Spawned);
        // Expired objects stay as inactive children, so the child count holds while Spawned falls
        // to 0.
        Assert.Equal(2, Line.Transform.ChildCount);
    }

    [Fact]
    public void Frames_that_take_kept_objects_with_colliders_back_into_play_allocate_nothing()
    {
        // A wall out of the avatar's way every 0.3 s, each out for 0.2 s: every one after the first is the kept copy.
        var tickets = Enumerable.Range(0, 24).Select(i => string.Create(CultureInfo.InvariantCulture,
            $$"""{ "time": {{0.2f + i * 0.3f}}, "obj": "timeline-hazard", "Postion": [0, {{100 + i % 3 * 40}}, 0], "destoryTime": 0.2 }"""));
        using var p = Boot(LevelJson(string.Join(",", tickets)));
        // The first firings make the object and put it to use again; measuring begins only once
        // that has happened.
        Assert.True(p.Host.RunUntil(() => Line.curTicketIndex >= 3, 200, Play.Step));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stops at 23 of the 24 tickets, or after 400 steps if the timeline stalls; the check on
        // the index below tells the two apart.
        for (int i = 0; i < 400 && Line.curTicketIndex < 23; i++) p.Frames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(23, Line.curTicketIndex);
        // A single child shows that one wall served every ticket so far, as each is gone 0.1 s
        // before the next is due.
        Assert.Equal(1, Line.Transform.ChildCount);
        Assert.Equal(0, allocated);
        Assert.Empty(p.World.Errors);
    }

    [Fact]
    public void A_star_that_comes_with_the_track_is_made_before_the_music_and_wakes_only_when_its_ticket_fires()
    {
        // Up out of the avatar's way, so it stays to be counted.
        string far = string.Create(CultureInfo.InvariantCulture, $$"""{ "name": "star", "time": 1.5, "obj": "timeline-star", "Postion": [0, 300, 0] }""");
        using var p = Boot(LevelJson(far));
        Assert.True(p.Host.RunUntil(() => Line.bUpdate, 100, Play.Step));
        // Taken once the music runs. The prepared star must not be in this list yet, or the count
        // would not rise by one when its ticket fires.
        int before = Level.starList.Count;

        // Starts after the timeline is running, so the cost of making the star beforehand stays
        // out of the figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(p.Host.RunUntil(() => Line.curTicketIndex == 1, 200, Play.Step));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(before + 1, Level.starList.Count);
        // A star joins the end of the list when it wakes, so the last entry is the one the ticket
        // brought, not the level's far star.
        var star = Level.starList[^1];
        Assert.True(star.ActiveInHierarchy);
        Assert.True(star.Transform.IsChildOf(Line.Transform));
        // What is left is the physics taking in its collider; a copy made on arrival cost about 15 KB.
        Assert.InRange(allocated, 0, 4096);
        Assert.Empty(p.World.Errors);
    }
}
