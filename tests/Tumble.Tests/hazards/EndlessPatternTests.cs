/*
 * Tests how infiniteLevel picks and replaces patterns, and where and when each kind of pattern
 * places its copies. Conductor asks for a seed, creates the level and fills its pattern list; the
 * tests then either call Next themselves or step the fake clock and let the patterns run. Patterns
 * are small JSON templates that name the item they copy, so that item has to be registered before
 * the pattern plays. A pattern that is replaced goes to the level's shelf and is taken from there
 * again, which is why the tests count both active children and waiting objects.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The endless level's conductor and its pattern generators, on bare objects with a fake clock.</summary>
[Collection("Static")]
public sealed class EndlessPatternTests
{
    private const double Step = 0.02;

    /// <summary>
    /// Makes a template from JSON text. The doubled dollar sign lets single braces stand as they
    /// are, and only the double ones are filled in. Without components the list is empty and the
    /// object is bare.
    /// </summary>
    private static Template Bare(string name, string components = "") =>
        Template.Parse($$"""{ "name": "{{name}}", "components": [ {{components}} ] }""", name)!;

    /// <summary>
    /// Also puts the template in the library under its name, which is how a pattern's itemTemplate
    /// string finds it.
    /// </summary>
    private static Template Registered(string name, string components = "")
    {
        var t = Bare(name, components);
        TemplateLibrary.Register(name, t);
        return t;
    }

    /// <summary>
    /// The seed is asked for before the component is added, so that it is waiting when the level
    /// draws one. The patterns are listed before the first step, which brings out the first of
    /// them.
    /// </summary>
    private static infiniteLevel Conductor(int seed, params Template[] patterns)
    {
        EndlessSeeds.Current.Ask(seed);
        var level = new GameObject("Endless").AddComponent<infiniteLevel>();
        foreach (var p in patterns) level.infiniteEdges.Add(new InfiniteEdge { name = p.Name, itemTemplate = p });
        return level;
    }

    private static List<Vector2> ChildPositions(GameObject pattern) =>
        pattern.Transform.Children.Select(c => c.LocalPosition).ToList();

    /// <summary>
    /// In 400 draws each pattern is expected about 200 times, and about half of the draws repeat
    /// the one before. The ranges are wide enough for chance but would catch a choice that strictly
    /// alternates or never repeats. The seed is fixed, so the outcome is the same on each run.
    /// </summary>
    [Fact]
    public void Next_picks_each_of_two_patterns_about_half_the_time_and_sometimes_the_same_twice()
    {
        using var world = new TestWorld();
        var level = Conductor(7, Bare("A"), Bare("B"));
        int a = 0, repeats = 0;
        string? last = null;
        for (int i = 0; i < 400; i++)
        {
            level.Next();
            var name = level.curEdge!.Name;
            if (name == "A") a++;
            if (name == last) repeats++;
            last = name;
        }
        world.Host.Step();

        Assert.InRange(a, 160, 240);
        Assert.InRange(repeats, 120, 280);
        // Only the pattern in play is out; the others wait, switched off, on the level's shelf.
        Assert.Single(level.Transform.Children, c => c.GameObject.ActiveInHierarchy);
        // Two patterns serve all 400 draws: one is in play and the other is the only object
        // waiting.
        Assert.Equal(1, level.Shelf!.Waiting);
    }

    [Fact]
    public void An_empty_list_only_removes_the_pattern_in_play()
    {
        using var world = new TestWorld();
        var level = Conductor(1, Bare("A"));
        world.Host.Step(Step);
        // The reference is kept because Next clears curEdge when there is nothing to choose from,
        // and the old pattern must still be checked.
        var old = level.curEdge!;
        level.infiniteEdges.Clear();
        level.Next();
        world.Host.Step(Step);

        Assert.False(old.ActiveInHierarchy);
        Assert.Null(level.curEdge);
    }

    [Fact]
    public void A_burst_pattern_places_its_copies_then_hands_over_two_seconds_later()
    {
        using var world = new TestWorld();
        var item = Registered("endless-test/item");
        var burst = Bare("Burst", """{ "type": "Tumble.BaseInfiniteEdge", "values": { "itemTemplate": "endless-test/item", "step": 3, "deltaTime": 0.2 } }""");
        var level = Conductor(3, burst);
        world.Host.Step(Step);
        var first = level.curEdge!;

        // Copies come at about 0, 0.2 and 0.4 s, so all three are out after half a second and the
        // hand-over is still far off.
        world.Host.RunFor(0.5, Step);
        Assert.Equal(3, first.Transform.ChildCount);
        Assert.All(ChildPositions(first), p => Assert.Equal(Vector2.Zero, p));
        Assert.Same(first, level.curEdge);

        // Three copies 0.2 s apart, then 2 s: the hand-over falls a little after 2.6 s.
        // The only pattern is put away and taken again: it plays anew from its first copy, and the copies of its
        // last turn wait on the shelf.
        world.Host.RunFor(2.3, Step);
        Assert.Equal("Burst", level.curEdge!.Name);
        Assert.True(level.curEdge.ActiveInHierarchy);
        // About 0.2 s into the new turn one or two copies have been placed. They are taken from
        // the three of the last turn, so two or one are left on the shelf.
        Assert.InRange(level.curEdge.Transform.ChildCount, 1, 2);
        Assert.InRange(level.Shelf!.Waiting, 1, 2);
    }

    [Fact]
    public void A_carpet_covers_its_rectangle_row_by_row_and_never_hands_over_by_itself()
    {
        using var world = new TestWorld();
        Registered("endless-test/item");
        var carpet = Bare("Carpet", """
            { "type": "Tumble.carpet", "values": { "itemTemplate": "endless-test/item", "step": 8, "deltaTime": 0.1,
              "rect": { "x": 0, "y": 0, "width": 200, "height": 100 }, "delta": [100, 50] } }
            """);
        var level = Conductor(5, carpet);
        world.Host.Step(Step);
        var pattern = level.curEdge!;

        // The eight copies are placed within the first second; the rest of the 30 s shows that no
        // hand-over follows.
        world.Host.RunFor(30, Step);

        Assert.Same(pattern, level.curEdge);
        Assert.True(pattern.IsAlive());
        // A row runs until x has passed the edge of the rectangle, then the next row starts one
        // step back and runs the other way. With a width of 200 the first row ends at 300, and the
        // second goes from 200 at y 50 down to -100.
        Vector2[] expected = [new(0, 0), new(100, 0), new(200, 0), new(300, 0), new(200, 50), new(100, 50), new(0, 50), new(-100, 50)];
        Assert.Equal(expected, ChildPositions(pattern));
    }

    [Fact]
    public void Rain_bounces_between_its_bounds_keeping_the_overshoot()
    {
        using var world = new TestWorld();
        Registered("endless-test/item");
        var rain = Bare("Rain", """
            { "type": "Tumble.Rain", "values": { "itemTemplate": "endless-test/item", "step": 18, "deltaTime": 0.05, "deltaX": 100 } }
            """);
        var level = Conductor(5, rain);
        world.Host.Step(Step);
        // Eighteen copies 0.05 s apart need about 0.9 s, so all of them are out by now.
        world.Host.RunFor(1.2, Step);

        var xs = ChildPositions(level.curEdge!).Select(p => p.X).ToArray();
        // From -640 in steps of 100 the fourteenth copy lands on 660, beyond the bound, and only
        // then does the direction turn. The overshoot is kept: the next copy is at 560, not at the
        // 540 that a position cut back to 640 would give.
        float[] expected = [-640, -540, -440, -340, -240, -140, -40, 60, 160, 260, 360, 460, 560, 660, 560, 460, 360, 260];
        Assert.Equal(expected, xs);
        Assert.All(ChildPositions(level.curEdge!), p => Assert.Equal(-320, p.Y));
    }

    [Fact]
    public void Rotation_fans_its_copies_round_a_full_turn()
    {
        using var world = new TestWorld();
        Registered("endless-test/item");
        var fan = Bare("Fan", """{ "type": "Tumble.Rotation", "values": { "itemTemplate": "endless-test/item", "step": 36, "delayTime": 0.02 } }""");
        var level = Conductor(5, fan);
        world.Host.Step(Step);
        // Thirty-six copies 0.02 s apart take about 0.72 s, which leaves ample time for the whole
        // fan.
        world.Host.RunFor(1.6, Step);

        var angles = level.curEdge!.Transform.Children.Select(c => c.LocalRotation).ToArray();
        // A full turn split over 36 copies gives 10 degrees each, from 0 to 350, so the last copy
        // does not fall on the first.
        Assert.Equal(Enumerable.Range(0, 36).Select(i => i * 10f).ToArray(), angles);
    }

    [Fact]
    public void The_same_seed_gives_the_same_pattern_set_and_the_same_choices()
    {
        // Plays one run in a world of its own and records what the seed decides: the JSON text of
        // each generated pattern, then the name and position of 20 picks. The pattern set is added
        // before the level, and the list is read as soon as the level is added, so it must be
        // filled by then.
        static List<string> Run(int seed)
        {
            using var world = new TestWorld();
            var go = new GameObject("Endless");
            go.AddComponent<EndlessPatternSet>();
            EndlessSeeds.Current.Ask(seed);
            var level = go.AddComponent<infiniteLevel>();
            var seen = new List<string>();
            foreach (var e in level.infiniteEdges) seen.Add(e.itemTemplate!.Root.GetRawText());
            for (int i = 0; i < 20; i++)
            {
                level.Next();
                seen.Add(level.curEdge!.Name + " " + level.curEdge.Transform.Position);
            }
            Assert.Contains(world.Entries, e => e.Message == "endless run seed: " + seed);
            return seen;
        }

        Assert.Equal(Run(42), Run(42));
        // A different seed has to change the record, otherwise the equality above would also hold
        // for a level that ignored its seed.
        Assert.NotEqual(Run(42), Run(43));
    }
}
