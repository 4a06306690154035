/*
 * Plays the first level through the menus while a LiveLevels component watches a temporary folder,
 * then rewrites the level file there and checks what the running game does with it. LivePlay owns
 * the game, the folder and the watcher; a test waits in AtStart until the level stands, changes
 * the file, and runs frames until Reloads or Errors tells the outcome. The last two tests use no
 * watcher and call LevelFiles directly. Much of what is compared lives in statics such as
 * Game.curLevel and Box2DEntity.list, so these tests must not run beside others that play the
 * game.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Testing;
using Tumble.Tests.levels;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>
/// Live level editing through the real game: the first level's file in a folder of its own is watched while the
/// level is played; a saved change starts the level again from the new file, a broken file keeps the old level and
/// tells the file and the place, a mended file clears that.
/// </summary>
[Collection("Static")]
public sealed class LiveLevelsTests
{
    /// <summary>
    /// Must stand above Moved: static fields are initialised in textual order, and Moved is made by
    /// a Replace on this text.
    /// </summary>
    private static readonly string Original = File.ReadAllText(Path.Combine(StoredSchedules.Folder, "Level01.json"));

    /// <summary>The first level with its upper line lowered from y 400 to 250.</summary>
    private static readonly string Moved = Original.Replace("\"position\": [0, 400]", "\"position\": [0, 250]", StringComparison.Ordinal);

    private sealed class LivePlay : IDisposable
    {
        public MenuPlay P { get; }
        public TempFolder Folder { get; } = new();
        /// <summary>
        /// The name hides System.IO.File inside this class, so calls to that type are written with
        /// the full name here.
        /// </summary>
        public string File => Path.Combine(Folder.Path, "Level01.json");
        public LiveLevels Live { get; }

        /// <summary>
        /// Writes the sound file before the watcher is given the folder, so a whole level is there
        /// from the first look. Tile 0 opens the level that the tests later find as Levels[0].
        /// </summary>
        public LivePlay()
        {
            System.IO.File.WriteAllText(File, Original);
            P = new MenuPlay("en-US");
            Live = new GameObject("LiveLevels").AddComponent<LiveLevels>();
            Live.folder = Folder.Path;
            P.Frames(5);
            P.OpenLevelSelect();
            P.TapOn(P.Tile(0));
        }

        /// <summary>Frames until a fresh start of the level stands ready; the avatar's place then.</summary>
        public Vector2 AtStart()
        {
            // Loading must be over and the avatar must stand on a piece; otherwise the position
            // returned would be that of an avatar still being placed, and two starts could not be
            // compared.
            Assert.True(P.RunUntil(() => P.States.CurState is DungeoState && !P.States.IsLoading && P.Player?.curGeometric is not null));
            return P.Player!.Transform.Position;
        }

        public void Write(string text) => System.IO.File.WriteAllText(File, text);

        /// <summary>
        /// Tells which text the standing level was built from: 400 for Original, 250 for Moved.
        /// </summary>
        public float TopLineY() => Game.curLevel!.Transform.Find("Top")!.LocalPosition.Y;

        /// <summary>
        /// The game goes first, so the folder still exists for as long as the watcher does.
        /// </summary>
        public void Dispose()
        {
            P.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void A_saved_change_restarts_the_level_from_the_new_file_with_the_avatar_at_its_start()
    {
        using var live = new LivePlay();
        var start = live.AtStart();
        Assert.Equal(400, live.TopLineY());
        live.P.Frames(30);
        // The avatar has to have left its start, or finding it there again later would prove no
        // restart.
        Assert.NotEqual(start, live.P.Player!.Transform.Position);
        var oldLevel = Game.curLevel;

        // An editor's save in two goes inside the settling time: the half-written file is never read.
        live.Write(Moved[..(Moved.Length / 2)]);
        live.P.Frames(3);
        live.Write(Moved);
        // Waits for either outcome: had the first half been read as a level, its error would end
        // the wait and show in the next assert instead of a timeout.
        Assert.True(live.P.RunUntil(() => live.Live.Reloads > 0 || live.Live.Errors.Count > 0));
        Assert.Empty(live.Live.Errors);
        Assert.Equal(live.File, live.P.Game.Levels[0].Source);

        Assert.Equal(start, live.AtStart());
        Assert.NotSame(oldLevel, Game.curLevel);
        Assert.Equal(250, live.TopLineY());
        // Gives a second, late restart time to happen, so the count of 1 covers both writes.
        live.P.Frames(20);
        Assert.Equal(1, live.Live.Reloads);
    }

    /// <summary>A fault written into the file, and the start of what the game shows for it.</summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "bad JSON", Original.Replace("\"Top\",", "\"Top\"", StringComparison.Ordinal), "Level01.json line 8, position 21: not valid JSON" },
        { "unknown component", Original.Replace("\"Tumble.StarConfig\"", "\"Tumble.StarConfg\"", StringComparison.Ordinal),
            "Level01.json line 10, position 60: Level01/Star1 component 0: unknown component type \"Tumble.StarConfg\"" },
        { "bad value", Original.Replace("\"size\": [520, 16] } }, { \"type\": \"Tumble.PieceLook\" } ] },\n    { \"name\": \"Top\"", "\"size\": \"wide\" } }, { \"type\": \"Tumble.PieceLook\" } ] },\n    { \"name\": \"Top\"", StringComparison.Ordinal),
            "Level01.json line 7, position 69: Level01/Bottom component 0 (GeometricLine).size: cannot read String as Vector2" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_keeps_the_old_level_and_tells_where_until_it_is_mended(string fault, string text, string shown)
    {
        using var live = new LivePlay();
        live.P.World.ExpectErrors();
        // Replace returns its input when the pattern is absent, so a row that no longer fits the
        // level file would otherwise test a sound level.
        Assert.NotEqual(Original, text);
        live.AtStart();
        var level = Game.curLevel;
        var template = live.P.Game.Levels[0];

        live.Write(text);
        Assert.True(live.P.RunUntil(() => live.Live.Errors.Count > 0), fault);
        // Single returns the one entry it finds, so this also holds that one fault gives one
        // message. Only the start is compared, as the parser's own words may follow.
        Assert.StartsWith(shown, Assert.Single(live.Live.Errors));
        live.P.Frames(30);
        Assert.Same(level, Game.curLevel);
        // The template in the list has to stay as well as the standing level, since a later start
        // builds from it.
        Assert.Same(template, live.P.Game.Levels[0]);
        Assert.True(live.P.States.CurState is DungeoState && Game.Player.IsAlive());
        Assert.Equal(0, live.Live.Reloads);

        live.Write(Moved);
        // The error list empties once the sound text is taken. Reloads is then 1, because the
        // broken attempt did not count.
        Assert.True(live.P.RunUntil(() => live.Live.Errors.Count == 0));
        live.AtStart();
        Assert.Equal(250, live.TopLineY());
        Assert.Equal(1, live.Live.Reloads);
    }

    [Fact]
    public void Only_the_levels_own_files_are_read_and_a_link_out_of_the_folder_is_refused()
    {
        using var live = new LivePlay();
        live.AtStart();
        var level = Game.curLevel;
        // None of these names ends in ".json", and the text is broken on purpose: reading any one
        // of them would leave an entry in Errors.
        foreach (var name in new[] { "Level01.json.swp", ".Level01.json.kate-swp", "Level01.json~", "4913", "Level01.tmp" })
            File.WriteAllText(Path.Combine(live.Folder.Path, name), "{ broken");
        live.P.Frames(40);
        Assert.Empty(live.Live.Errors);
        Assert.Same(level, Game.curLevel);

        // The level's name as a link to a sound level file elsewhere.
        using var outside = new TempFolder();
        // The target holds a sound level with its line at 250, so only the link itself can be the
        // ground for refusal, and the 400 below shows its text was not used.
        var target = Path.Combine(outside.Path, "Level01.json");
        File.WriteAllText(target, Moved);
        // CreateSymbolicLink fails when the path is taken, so the real file has to go first.
        File.Delete(live.File);
        File.CreateSymbolicLink(live.File, target);
        Assert.True(live.P.RunUntil(() => live.Live.Errors.Count > 0));
        Assert.Equal("Level01.json links out of the level folder", Assert.Single(live.Live.Errors));
        Assert.Same(level, Game.curLevel);
        Assert.Equal(400, live.TopLineY());
    }

    [Fact]
    public void Every_shipped_level_file_proves_sound_and_the_proof_leaves_nothing_behind()
    {
        using var p = new MenuPlay("en-US");
        int objects = p.World.World.CountObjects(), entities = Box2DEntity.list.Count;
        // Solution files match the pattern too and have to be left out, or they would be read as
        // levels.
        var files = Directory.GetFiles(StoredSchedules.Folder, "*.json").Where(f => !f.EndsWith(".solution.json", StringComparison.Ordinal)).ToList();
        // Keeps the loop from passing on an empty or wrong folder.
        Assert.True(files.Count >= 43, "level files: " + files.Count);
        foreach (var file in files)
        {
            var read = LevelFiles.Read(StoredSchedules.Folder, file)!;
            Assert.True(read.Template is not null, read.Error);
        }
        p.Frames(2);
        Assert.Equal((objects, entities), (p.World.World.CountObjects(), Box2DEntity.list.Count));
    }

    /// <summary>
    /// PathOf returns null for a name it refuses. "Level01" gives Level01.json in the folder, while
    /// "../Level01" joined to the folder would name a file beside it; the other refused names hold
    /// a separator, a root, a drive or nothing.
    /// </summary>
    [Theory]
    [InlineData("Level01", true)]
    [InlineData("../Level01", false)]
    [InlineData("..", false)]
    [InlineData("sub/Level01", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:Level01", false)]
    [InlineData("", false)]
    public void A_level_name_becomes_a_file_only_inside_the_folder(string name, bool inside)
    {
        using var folder = new TempFolder();
        var path = LevelFiles.PathOf(folder.Path, name);
        Assert.Equal(inside, path is not null);
        if (path is not null) Assert.Equal(Path.Combine(Path.GetFullPath(folder.Path), name + ".json"), path);
    }
}
