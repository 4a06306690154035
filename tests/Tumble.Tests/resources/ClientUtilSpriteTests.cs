/*
 * Checks that ClientUtil puts the right picture on the right target, and leaves a target alone
 * when it is destroyed or its load id is out of date. Bundle tests call ServeIcons first, which
 * publishes the icons and initialises ABMgr; the loads then finish only while frames are run. The
 * built-in test needs no frames, because those pictures are set within the call. Static state is
 * used throughout, so the class belongs to the "Static" collection, whose tests do not run in
 * parallel with each other.
 */
using Brindle;
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>Pictures put on images and sprite renderers from bundles (on the real server) and from built-in files.</summary>
[Collection("Static")]
public sealed class ClientUtilSpriteTests
{
    private static byte[] Png(int w, int h) => PngEncoder.Encode(w, h, static (_, _) => Color.White);

    /// <summary>
    /// Returns a rig whose ABMgr is ready to load the two icons. The caller owns the rig and must
    /// dispose it.
    /// </summary>
    private static UpdateRig ServeIcons()
    {
        var rig = new UpdateRig();
        var icons = new TestContent.Bundle(BundleName.icon_other, new Dictionary<string, byte[]>
        {
            ["icon_temp.png"] = Png(48, 32),
            ["items/star.png"] = Png(20, 24),
        }, []);
        // The content has to be in the server folder before ABMgr.Init, which reads the server's
        // version file.
        TestContent.Write(rig.ServerFolder, "1.0.0.1", [TestContent.Table(), TestContent.Ui("x"), icons]);
        int? bits = null;
        ABMgr.Init(UpdateRig.Platform, rig.PackageRoot, rig.PersistentRoot, b => bits = b, false, rig.ServerUrl,
            ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, ABMgr.ResVerSavePath.PackageData, 10, 5, 2);
        // Init answers through a callback, so frames must run until the bits arrive; loading
        // before that would be too early.
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => bits is not null, 5));
        return rig;
    }

    private static Image NewImage() => new GameObject("Img", rect: true).AddComponent<Image>();

    [Fact]
    public void Bundle_pictures_arrive_on_images_and_renderers_sized_when_asked_and_never_on_a_destroyed_target()
    {
        using var rig = ServeIcons();
        var sized = NewImage();
        var unsized = NewImage();
        var renderer = new GameObject("R").AddComponent<SpriteRenderer>();
        var gone = NewImage();

        // The asset is asked for both as "items/star" and as "items/star.png"; both forms find the
        // same picture.
        ClientUtil.LoadSprite(sized, BundleName.icon_other, "items/star", setNativeSize: true);
        ClientUtil.LoadSprite(unsized, BundleName.icon_other, "items/star", setNativeSize: false);
        ClientUtil.LoadSprite(renderer, BundleName.icon_other, "items/star.png");
        ClientUtil.LoadSprite(gone, BundleName.icon_other, "items/star", setNativeSize: true);
        // No frame has been run since the load was requested, so the picture arrives after its
        // target is gone. That must pass without an error in the log.
        EngineObject.DestroyImmediate(gone.GameObject);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => renderer.sprite is not null && sized.sprite is not null, 5), string.Join("\n", rig.Entries.Select(e => e.Message)));
        Assert.Equal("star", sized.sprite!.Name);
        Assert.Equal(new System.Numerics.Vector2(20, 24), sized.RectTransform!.Size);
        // The picture is 20 by 24, so any other size shows that the image kept its own.
        Assert.NotEqual(new System.Numerics.Vector2(20, 24), unsized.RectTransform!.Size);
        Assert.Equal((20f, 24f), (renderer.sprite!.Rect.Width, renderer.sprite.Rect.Height));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// With both targets present the image wins, and without an image the renderer gets the
    /// picture. In the last case the load carries id 7 while the current id is 8, so neither target
    /// is touched.
    /// </summary>
    [Theory]
    [InlineData(true, true, 7, "image")]
    [InlineData(false, true, 7, "renderer")]
    [InlineData(true, true, 8, "none")]
    public void The_stand_in_item_picture_goes_on_the_image_first_and_is_dropped_once_its_load_id_moved_on(bool image, bool renderer, int currentId, string expected)
    {
        using var rig = ServeIcons();
        var img = image ? NewImage() : null;
        var sr = renderer ? new GameObject("R").AddComponent<SpriteRenderer>() : null;
        var answered = false;
        // A separate load of the same asset tells when the picture is available. The "none" case
        // needs this, since nothing would appear on a target to wait for.
        ABMgr.LoadAssetAsync<Sprite>(BundleName.icon_other, ClientUtil.ItemSpriteTempAsset, _ => answered = true);

        ClientUtil.LoadItemSpriteTemp(sr, img, 7, () => currentId, setNativeSize: true);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => answered, 5));
        // Two more frames give the tested load time to deliver before the targets are read.
        rig.Host.StepFrames(2);
        var got = img?.sprite is not null ? "image" : sr?.sprite is not null ? "renderer" : "none";
        Assert.Equal(expected, got);
        if (expected == "image") Assert.Equal(new System.Numerics.Vector2(48, 32), img!.RectTransform!.Size);
    }

    [Fact]
    public void Built_in_pictures_are_put_on_at_once_and_a_missing_one_or_a_stale_id_leaves_the_target_as_it_was()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tumble-builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Pictures"));
        File.WriteAllBytes(Path.Combine(folder, "Pictures", "badge.png"), Png(16, 10));
        // Current is shared by the whole process, so the old value is kept and put back in the
        // finally block.
        var previous = BuiltinResources.Current;
        BuiltinResources.Current = new FolderBuiltinResources(folder);
        try
        {
            // The world is told to expect the error logged for the "../outside" path below. It is
            // disposed at the end of the try block, before the folder is deleted.
            using var world = new TestWorld().ExpectError("not a path inside");
            var img = NewImage();
            var sr = new GameObject("R").AddComponent<SpriteRenderer>();
            var stale = NewImage();

            // Id -1 with no id source counts as current, so the picture is set.
            ClientUtil.LoadSpriteInPack(img, "Pictures/badge", -1, null, setNativeSize: true);
            ClientUtil.LoadSpriteInPack(sr, "Pictures/badge", 3, () => 3);
            // The load has id 3 but the source answers 4, so the picture is dropped.
            ClientUtil.LoadSpriteInPack(stale, "Pictures/badge", 3, () => 4, setNativeSize: true);
            // No such file exists, and the renderer keeps the badge it was given two calls
            // earlier.
            ClientUtil.LoadSpriteInPack(sr, "Pictures/none", -1, null);

            Assert.Equal("badge", img.sprite?.Name);
            Assert.Equal(new System.Numerics.Vector2(16, 10), img.RectTransform!.Size);
            Assert.Equal("badge", sr.sprite?.Name);
            Assert.Null(stale.sprite);
            // A path that climbs out of the folder is refused, and the image keeps its badge.
            ClientUtil.LoadSpriteInPack(img, "../outside", -1, null, setNativeSize: false);
            Assert.Equal("badge", img.sprite?.Name);
        }
        finally
        {
            BuiltinResources.Current = previous;
            Directory.Delete(folder, recursive: true);
        }
    }
}
