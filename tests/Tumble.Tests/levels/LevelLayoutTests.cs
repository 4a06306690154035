using System.Numerics;
using Tumble.Engine;
using Tumble.Solver.Replay;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// Each shipped level as the player sees it once it runs: every piece, star and item inside the visible 720 × 1280
/// area with a margin and below the in-level window's top band (the pause button, the level number, a boss
/// level's lives) and, in a level whose item buttons can show, clear of the bottom corners where they sit; no two
/// pieces touching, no star drawn over a piece or another star. A line's end checks belong
/// to the line; a direction switch joins the lines it turns the avatar between, so it may come close to them.
/// </summary>
[Collection("Static")]
public sealed class LevelLayoutTests
{
    private const float HalfWidth = 360, HalfHeight = 640, Margin = 30;
    private const float PieceGap = 40;
    private const float LineHalfThickness = 8;

    /// <summary>
    /// The highest y a piece may reach: the top widgets of the in-level window end 115 units below the top of the
    /// screen (40 + 132 pixels of its 1080-wide layout), and 5 more units keep a piece from touching them.
    /// </summary>
    private const float HudBandBottom = HalfHeight - 115 - 5;

    /// <summary>
    /// The item buttons' corners: each button, 180 pixels square, 56 from the side and 72 from the bottom of the
    /// 1080-wide layout, reaches 203 units in from the screen's side and 472 units down from its centre; 5 more keep
    /// a piece from touching it.
    /// </summary>
    private const float CornerInnerX = HalfWidth - (56 + 180) * 2f / 3 - 5, CornerTop = -HalfHeight + (72 + 180) * 2f / 3 + 5;

    public static TheoryData<string> Levels => StoredSchedules.Templates();

    /// <summary>A piece's outline as points, and how far its drawing reaches around them.</summary>
    private sealed record Outline(string Name, Vector2[] Points, float Reach);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_fits_the_screen_and_nothing_overlaps(string level)
    {
        using var runner = new LevelRunner();
        runner.Run(runner.IndexOf(level), TapPlan.None, 1);
        // The buttons show in every normal level once an item has been picked up; never on a boss level or a timeline's.
        bool buttons = Game.curLevel!.levelType == LevelType.Normal && !TimeLineRef.HasCurrent;
        var live = Box2DEntity.list.OfType<BaseGeometric>().Where(p => p.IsAlive() && p is not CheckEndEdge).ToArray();
        var pieces = live.Select(OutlineOf).ToArray();
        var switches = live.OfType<DirectionControl>().Select(d => d.Name).ToHashSet();
        var stars = Level.starList.Where(s => s.IsAlive()).Select(s =>
            (s.Name, At: s.Transform.Position, R: 26f * (s.GetComponent<StarEntity>()!.IsBig ? 1.6f : 1f)))
            .Concat(Box2DEntity.list.OfType<PickUpItemEntity>().Where(i => i.IsAlive()).Select(i => (i.Name, At: i.Transform.Position, R: 36f)))
            .ToArray();
        Assert.NotEmpty(pieces);
        Assert.NotEmpty(stars);

        foreach (var p in pieces)
            foreach (var q in p.Points)
                AssertInside(level + " " + p.Name, q, p.Reach, buttons);
        foreach (var s in stars) AssertInside(level + " " + s.Name, s.At, s.R, buttons);

        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                if (switches.Contains(pieces[i].Name) || switches.Contains(pieces[j].Name)) continue;
                float gap = Distance(pieces[i].Points, pieces[j].Points) - pieces[i].Reach - pieces[j].Reach;
                Assert.True(gap >= PieceGap, $"{level}: {pieces[i].Name} and {pieces[j].Name} are {gap:F0} apart");
            }
        foreach (var s in stars)
        {
            foreach (var p in pieces)
            {
                float gap = Distance([s.At], p.Points) - p.Reach - s.R;
                Assert.True(gap >= 0, $"{level}: {s.Name} is drawn over {p.Name} ({gap:F0})");
            }
            foreach (var t in stars)
                if (t.Name != s.Name)
                    Assert.True(Vector2.Distance(s.At, t.At) >= s.R + t.R, $"{level}: {s.Name} overlaps {t.Name}");
        }
    }

    /// <summary>The levels whose template holds a collectable factory.</summary>
    public static TheoryData<string> FactoryLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in StoredSchedules.TemplateNames())
            if (File.ReadAllText(Path.Combine(StoredSchedules.Folder, name + ".json")).Contains("\"Tumble.ItemFactory\"", StringComparison.Ordinal))
                data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(FactoryLevels))]
    public void A_levels_factory_keeps_dropping_for_30_seconds_and_every_drop_lies_clear_of_pieces_and_the_window(string level)
    {
        using var runner = new LevelRunner();
        var r = runner.Run(runner.IndexOf(level), TapPlan.None, LevelRunner.ReplayStepLimit);
        Assert.Equal(RunOutcome.TimedOut, r.Outcome);
        var pieces = Box2DEntity.list.OfType<BaseGeometric>().Where(p => p.IsAlive() && p is not CheckEndEdge).Select(OutlineOf).ToArray();
        var drops = Box2DEntity.list.OfType<ScoreEntity>().Where(d => d.IsAlive()).ToArray();
        // One at once, then one every 4 s: none is lost on the way, none caught by an idle avatar.
        Assert.Equal(1 + (int)(LevelRunner.ReplayStepLimit * LevelRunner.StepSeconds / ItemFactory.DropSeconds), drops.Length);
        const float dropReach = 24;
        foreach (var d in drops)
        {
            var at = d.Transform.Position;
            AssertInside(level + " drop", at, dropReach, buttons: true);
            foreach (var p in pieces)
                Assert.True(Distance([at], p.Points) - p.Reach - dropReach >= 0, $"{level}: a drop at ({at.X:F0}, {at.Y:F0}) lies on {p.Name}");
        }
    }

    private static void AssertInside(string what, Vector2 p, float reach, bool buttons)
    {
        if (buttons)
            Assert.False(MathF.Abs(p.X) + reach > CornerInnerX && p.Y - reach < CornerTop,
                $"{what} reaches ({p.X:F0}, {p.Y:F0}) ± {reach:F0}, under an item button (|x| from {CornerInnerX:F0}, y up to {CornerTop:F0})");
        Assert.True(MathF.Abs(p.X) + reach <= HalfWidth - Margin, $"{what} reaches x {p.X:F0} ± {reach:F0}");
        Assert.True(MathF.Abs(p.Y) + reach <= HalfHeight - Margin, $"{what} reaches y {p.Y:F0} ± {reach:F0}");
        Assert.True(p.Y + reach <= HudBandBottom, $"{what} reaches y {p.Y + reach:F0}, under the in-level window's top band (from {HudBandBottom:F0} up)");
    }

    private static Outline OutlineOf(BaseGeometric piece)
    {
        switch (piece)
        {
            case GeometricCircle c:
                var centre = c.Center!.Position;
                return new Outline(c.Name, Enumerable.Range(0, 90).Select(i =>
                    centre + c._radius * new Vector2(MathF.Cos(i * MathF.Tau / 90), MathF.Sin(i * MathF.Tau / 90))).ToArray(), LineHalfThickness);
            case GeometricPoint or DirectionControl:
                return new Outline(piece.Name, [piece.Transform.Position], piece.size.X * 0.5f);
            default:
                float half = piece.size.X * 0.5f;
                return new Outline(piece.Name, Enumerable.Range(0, 41).Select(i =>
                    piece.Transform.TransformPoint(new Vector2(-half + i * half / 20, 0))).ToArray(), LineHalfThickness);
        }
    }

    private static float Distance(Vector2[] a, Vector2[] b)
    {
        float best = float.MaxValue;
        foreach (var p in a)
            foreach (var q in b)
                best = MathF.Min(best, Vector2.Distance(p, q));
        return best;
    }
}
