/*
 * Covers the life of the speed-down and pass-level items, the speed-down's screen and music
 * effect, and the ItemFactory that drops score stars. The item tests boot a small level from JSON,
 * fly the avatar through it and read the results from Game.CurGameData, the recorded window calls
 * and the save file. A restart is imitated by copying the first run's files with KeepFiles and
 * booting a second Play on them. PickUpItem holds a bit set per level index: 1 for the speed-down
 * item and 2 for the pass-level item.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>The speed-down and pass-level items: offered once per level, kept in the save, guides shown once.</summary>
[Collection("Static")]
public sealed class ItemTests
{
    /// <summary>
    /// This indexes both the level list and PickUpItem, so Boot has to fill the list up to it.
    /// </summary>
    private const int LevelIndex = 3;

    /// <summary>The avatar on a floor under the items, a ceiling to land on, and a star that keeps the level open.</summary>
    private static string LevelJson(bool speedDown, bool passLevel) => $$"""
        { "name": "Items", "components": [ { "type": "Tumble.Level" } ], "children": [
          { "name": "Start", "position": [0, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
          { "name": "Bottom", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
          { "name": "Top", "position": [0, 400], "rotation": 180, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
          {{(speedDown ? """{ "name": "Slow", "position": [0, -100], "components": [ { "type": "Tumble.SpeedDownConfig" } ] },""" : "")}}
          {{(passLevel ? """{ "name": "Skip", "position": [0, 100], "components": [ { "type": "Tumble.PassLevelConfig" } ] },""" : "")}}
          { "name": "Far", "position": [300, 600], "components": [ { "type": "Tumble.StarConfig" } ] }
        ] }
        """;

    /// <summary>The game booted on <paramref name="keptFiles"/> (the save and settings of an earlier run, if any), playing the test level as level index 3.</summary>
    private static Play Boot(string json, string? keptFiles = null)
    {
        var p = new Play();
        if (keptFiles is not null)
        {
            // The files are copied into the new world's root first, then settings and save are
            // read again, because Play already exists by now. Both must be loaded before Start, as
            // the saved pick-ups decide which items the level offers.
            foreach (var f in Directory.GetFiles(keptFiles)) File.Copy(f, Path.Combine(p.World.Root, Path.GetFileName(f)), overwrite: true);
            Settings.Reload();
            Game_Data.LoadSaveFile();
        }
        var t = Template.Parse(json, "items-level") ?? throw new ArgumentException("bad level json");
        p.Game.Levels.Clear();
        // Entries 0 to 3 share one template; the lower ones only make index 3 valid.
        for (int i = 0; i <= LevelIndex; i++) p.Game.Levels.Add(t);
        p.Start(LevelIndex);
        return p;
    }

    /// <summary>
    /// Called while the first Play is still open, since the files are taken from its world's root.
    /// The caller owns the temporary directory and deletes it in a finally block.
    /// </summary>
    private static string KeepFiles(Play p)
    {
        var kept = Directory.CreateTempSubdirectory("tumble-kept-").FullName;
        foreach (var f in Directory.GetFiles(p.World.Root)) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)));
        return kept;
    }

    /// <summary>
    /// The entity list is shared and can hold entities that are no longer alive, hence the IsAlive
    /// filter. Null means no such item is on offer.
    /// </summary>
    private static GameObject? ItemOf<T>() where T : PickUpItemEntity =>
        Box2DEntity.list.OfType<T>().FirstOrDefault(i => i.IsAlive())?.GameObject;

    /// <summary>
    /// Sends the avatar from the floor to the ceiling along x = 0, past the items at y = -100 and y
    /// = 100. Zero speed keeps it from running sideways out of that path. The wait ends only once
    /// it has landed on Top, and three more frames follow before the caller looks at the results.
    /// </summary>
    private static void FlyThroughTheItems(Play p)
    {
        p.Player!.Transform.LocalPosition = Vector2.Zero;
        p.Player.speed = 0;
        p.Frames(1);
        p.Tap();
        Assert.True(p.Host.RunUntil(() => p.Player!.curGeometric?.Name == "Top" && !p.Player.jump, 40, Play.Step));
        p.Frames(3);
    }

    [Fact]
    public void A_picked_up_item_is_counted_saved_and_never_offered_again_in_its_level_even_after_a_restart()
    {
        string kept;
        using (var p = Boot(LevelJson(speedDown: true, passLevel: true)))
        {
            Assert.NotNull(ItemOf<ItemSpeedDownEntity>());
            Assert.NotNull(ItemOf<ItemPassLevelEntity>());
            // The first flight takes the speed-down item only: the pass-level one sits beside the path.
            ItemOf<ItemPassLevelEntity>()!.Transform.Position = new Vector2(250, 100);
            FlyThroughTheItems(p);
            Assert.Null(ItemOf<ItemSpeedDownEntity>());
            Assert.Equal(1, Game.CurGameData.PickUpItem[LevelIndex]);
            Assert.Equal(1, Game.CurGameData.SpeedDownItemCount);
            Assert.Equal(0, Game.CurGameData.PassLevelItemCount);
            Assert.Contains("fly SpeedDown", p.Windows.Calls);
            Assert.Contains("speed button True", p.Windows.Calls);

            // A death brings the stars back, not the item; the untouched pass-level item is not doubled.
            Game.curLevel!.Reset();
            p.Frames(2);
            Assert.Null(ItemOf<ItemSpeedDownEntity>());
            Assert.Single(Box2DEntity.list.OfType<ItemPassLevelEntity>(), i => i.IsAlive());
            kept = KeepFiles(p);
        }
        try
        {
            // The next run of the program reads the pick-up from the save file.
            using var again = Boot(LevelJson(speedDown: true, passLevel: true), kept);
            Assert.Equal(1, Game.CurGameData.SpeedDownItemCount);
            Assert.Null(ItemOf<ItemSpeedDownEntity>());
            Assert.NotNull(ItemOf<ItemPassLevelEntity>());
            FlyThroughTheItems(again);
            // Bit 1 came from the save and this flight adds bit 2, giving 3.
            Assert.Equal(3, Game.CurGameData.PickUpItem[LevelIndex]);
            Assert.Equal(1, Game.CurGameData.PassLevelItemCount);
            Assert.Contains("count PassLevel 1", again.Windows.Calls);
            // Reads the file again, since correct values in memory would not prove that the second
            // pick-up was saved.
            var onDisk = Game_Data.TryDecode(File.ReadAllBytes(Game_Data.saveFileFullPath), out var record, out _) ? record : null;
            Assert.Equal(3, onDisk!.PickUpItem[LevelIndex]);
            Assert.Equal(1, onDisk.SpeedDownItemCount);
            Assert.Equal(1, onDisk.PassLevelItemCount);
        }
        finally { Directory.Delete(kept, recursive: true); }
    }

    /// <summary>
    /// Only the item under test is put in the level, so the guide and hint calls can come from no
    /// other pick-up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_items_guide_is_shown_at_its_first_pick_up_only(bool speedDown)
    {
        var kind = speedDown ? ItemKind.SpeedDown : ItemKind.PassLevel;
        var key = speedDown ? Tumble.Level.GuideItemSpeedDownKey : Tumble.Level.GuideItemPassLevelKey;
        string kept;
        using (var p = Boot(LevelJson(speedDown, !speedDown)))
        {
            Assert.Equal(0, Settings.GetInt(key, 0));
            FlyThroughTheItems(p);
            Assert.Equal(1, p.Windows.Count("guide " + kind));
            Assert.Contains((speedDown ? "speed" : "pass") + " hint True", p.Windows.Calls);
            Assert.Equal(1, Settings.GetInt(key, 0));
            kept = KeepFiles(p);
        }
        try
        {
            using var again = Boot(LevelJson(speedDown, !speedDown), kept);
            // Another level's item of the same kind: picked up, but the guide stays away.
            Game.CurGameData.PickUpItem[LevelIndex] = 0;
            Game.curLevel!.Reset();
            again.Frames(2);
            FlyThroughTheItems(again);
            Assert.Equal(2, speedDown ? Game.CurGameData.SpeedDownItemCount : Game.CurGameData.PassLevelItemCount);
            Assert.Equal(0, again.Windows.Count("guide " + kind));
        }
        finally { Directory.Delete(kept, recursive: true); }
    }

    [Fact]
    public void The_speed_down_spreads_its_screen_effect_from_the_avatar_slows_the_music_and_both_go_with_the_slowed_run()
    {
        using var p = new HudPlay(HudPlay.Level(), HudPlay.Level());
        var music = AudioMgr.Instance.BGM.M_Source!;
        Assert.True(music.isPlaying, "the level's music plays");
        // Returns how far the playback position moves over the given frames. 25 frames are half a
        // second, so callers double the result to get the playback rate.
        float MusicHeardOver(int frames)
        {
            float from = music.time;
            p.Host.StepFrames(frames, HudPlay.Step);
            return music.time - from;
        }
        Assert.Equal(1f, MusicHeardOver(25) * 2, 2);
        p.Game.SpeedDownItemCount = 1;
        // The count is set before the refresh so that the HUD works with one item in stock when
        // its button is tapped.
        p.Hud.RefreshForLevel();
        p.Hud.SetSpeedDonwActive(true);
        p.TapOn(p.Hud.SpeedDown!);
        Assert.True(p.Game.bSpeedDown);
        var fx = FXSpeedDown.Current;
        Assert.NotNull(fx);
        // The effect's centre is in screen coordinates, so the avatar's world position is
        // converted through the game camera before comparing.
        var expected = p.Game.Camera_World!.WorldToScreenPoint(p.Player!.Transform.Position);
        var centre = fx!.material!.GetVector(FXSpeedDown.CenterProperty);
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);
        Assert.Equal(GameMusic.SpeedDownRate, MusicHeardOver(25) * 2, 2);
        Assert.True(fx.material.GetFloat(FXSpeedDown.SizeProperty) > 0, "the ring spreads");
        // The next level runs at full pace: the effect leaves with the slowed run.
        p.Game.StartGame(1);
        // Leaves frames for the level change to finish before checking that the effect is gone and
        // the pitch is back at 1.
        p.Host.StepFrames(60, HudPlay.Step);
        Assert.False(fx.IsAlive());
        Assert.Null(FXSpeedDown.Current);
        Assert.Equal(1f, music.pitch);
    }

    [Fact]
    public void A_factory_drops_a_score_star_at_once_and_another_every_four_seconds_inside_its_area()
    {
        // Puts a factory in front of the Far entry by text replacement, so the search string must
        // match LevelJson's spacing exactly. Its area runs from -200 to 200 in X and from -100 to
        // 100 in Y.
        var json = LevelJson(speedDown: false, passLevel: false).Replace(
            "{ \"name\": \"Far\"",
            "{ \"name\": \"Factory\", \"components\": [ { \"type\": \"Tumble.ItemFactory\", \"values\": { \"round\": { \"X\": -200, \"Y\": -100, \"Width\": 400, \"Height\": 200 } } } ] },\n          { \"name\": \"Far\"");
        using var p = Boot(json);
        var factory = GameObject.Find("Factory")?.GetComponent<ItemFactory>();
        Assert.NotNull(factory);
        int Drops() => factory!.GameObject.GetComponentsInChildren<ScoreEntity>().Count;
        Assert.True(Drops() >= 1, "the first drop comes at once");
        // Counts frames until the number of stars grows, and gives -1 after 250 frames without a
        // drop, which the range check below rejects.
        int FramesToNextDrop()
        {
            int before = Drops();
            for (int i = 1; i <= 250; i++)
            {
                p.Frames(1);
                if (Drops() > before) return i;
            }
            return -1;
        }
        // The first call may start part-way through an interval, so its result is dropped; it
        // lines the second call up with a drop. Four seconds at 0.02 per frame are 200 frames,
        // give or take one.
        FramesToNextDrop();
        Assert.InRange(FramesToNextDrop(), 199, 201);
        Assert.All(factory!.GameObject.GetComponentsInChildren<ScoreEntity>(), s =>
        {
            Assert.InRange(s.Transform.LocalPosition.X, -200, 200);
            Assert.InRange(s.Transform.LocalPosition.Y, -100, 100);
        });
    }

    [Fact]
    public void A_factory_whose_excluded_rectangles_cover_its_area_still_drops_at_its_tenth_try()
    {
        using var world = new TestWorld();
        var go = new GameObject("Factory");
        var factory = go.AddComponent<ItemFactory>();
        factory.round = new RectF(0, 0, 100, 100);
        // The excluded rectangle reaches beyond the area on every side, so no try can find a free
        // place, yet a position inside the area must still come back.
        factory.exclude = [new RectF(-10, -10, 200, 200)];
        factory.random = new Random(5);
        var p = factory.RandomPosition();
        Assert.InRange(p.X, 0, 100);
        Assert.InRange(p.Y, 0, 100);
        // Now only the left half is excluded. Ten even draws would all land there about once in
        // 1024 calls, and the fixed seed keeps the outcome of these 50 calls the same on each run.
        factory.exclude = [new RectF(0, 0, 50, 100)];
        for (int i = 0; i < 50; i++) Assert.True(factory.RandomPosition().X >= 50, "a free place is found when there is one");
    }
}
