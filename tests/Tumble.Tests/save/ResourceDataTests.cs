/*
 * Covers two scene helpers: the sound table that ResourceData builds under clip names, and the
 * tile layout that SelectData records and rebuilds. The sound tests check the table first on a
 * component filled by hand, then after the full start-up, where the names that play looks up must
 * lead to audible clips. The layout test runs capture, sort, clear and rebuild in that order, each
 * step using the positions left by the one before.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.save;

[Collection("Static")]
public sealed class ResourceDataTests
{
    /// <summary>
    /// The name given here becomes the key under which the table is searched.
    /// </summary>
    private static AudioConfig Clip(string name) => new() { clip = AudioClip.Create(name, new float[10], 1, 22050), volume = 0.5f };

    [Fact]
    public void The_sound_table_holds_every_configured_sound_by_clip_name_but_the_menu_music_and_empty_entries()
    {
        using var w = new TestWorld();
        var go = new GameObject("r");
        // Kept inactive while the fields are filled, because the table is expected to be built
        // from them once the object is activated.
        go.SetActive(false);
        var res = go.AddComponent<ResourceData>();
        res.UIAudioBGM = Clip("menu-theme");
        res.AudioJump = Clip("hop");
        // An entry with no clip has no name to be filed under and must be skipped.
        res.Other.Add(new AudioConfig());
        res.Other.Add(Clip("Hurt"));
        go.SetActive(true);
        Assert.True(res.dicAudio.ContainsKey("hop"));
        Assert.True(res.dicAudio.ContainsKey("Hurt"));
        Assert.False(res.dicAudio.ContainsKey("menu-theme"));
        Assert.DoesNotContain(res.dicAudio.Values, c => c.clip is null);
        // Sounds the scene leaves empty are made in code, so every slot plays something.
        Assert.NotNull(res.AudioStar?.clip);
        Assert.NotNull(res.AudioBGM_0?.clip);
    }

    [Fact]
    public void After_start_up_the_sounds_gameplay_and_windows_play_by_name_are_in_the_table_with_samples()
    {
        using var flow = new GameFlow();
        var res = ResourceData.Instance;

        // What the code looks up by name, and the entries it reads directly (wall touch, star, level music).
        string[] named = ["pass", "Hurt", UIAudio.ClickSound, res.AudioOnWall!.clip!.name, res.AudioStar!.clip!.name, res.AudioJump!.clip!.name, res.AudioBGM_0!.clip!.name];
        Assert.All(named, n => Assert.True(res.dicAudio.TryGetValue(n, out var c) && c.clip!.samples > 0 && c.volume > 0, "missing or silent: " + n));
        // Equal sorted lists rule out extra entries as well as missing ones. Two sounds sharing a
        // clip name would also fail, as the table can hold that key only once.
        Assert.Equal(named.Order(StringComparer.Ordinal), res.dicAudio.Keys.Order(StringComparer.Ordinal));
        Assert.True(res.UIAudioBGM!.clip!.samples > 0);
        Assert.False(res.dicAudio.ContainsKey(res.UIAudioBGM.clip.name));
        Assert.Empty(flow.World.Errors);
    }

    [Fact]
    public void A_layout_is_captured_in_child_order_with_names_and_recreated_left_to_right()
    {
        using var w = new TestWorld();
        var go = new GameObject("map");
        var data = go.AddComponent<SelectData>();
        // Deliberately unsorted, so that child order (300, -100, 50) and left-to-right order
        // (-100, 50, 300) give different results.
        float[] xs = [300, -100, 50];
        foreach (var x in xs) new GameObject("tile", go.Transform).Transform.LocalPosition = new Vector2(x, 10);
        data.GetInfo();
        Assert.Equal(["0", "1", "2"], go.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(xs, data.selectInfos!.Select(i => i.pos.X));
        data.Sort();
        data.itemTemplate = Template.Parse("""{ "name": "Tile" }""", "tile");
        // ToArray takes a snapshot, since destroying a child changes the list being walked. The
        // old tiles must be gone before the rebuild, or they would be counted with the new ones.
        foreach (var c in go.Transform.Children.ToArray()) EngineObject.DestroyImmediate(c.GameObject);
        data.Geterate();
        Assert.Equal([-100f, 50f, 300f], go.Transform.Children.Select(c => c.LocalPosition.X));
        Assert.All(go.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
    }
}
