/*
 * Checks the register of pictures made at run time: RuntimeTexture hands out and gives back ids,
 * and TextureSource looks them up and tells the backend which were released. That register is
 * static and outlives a test, so counts are compared with a starting value and the release list is
 * emptied before use. An id can be used again after its release, so an id alone does not identify
 * a picture.
 */
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

/// <summary>Pictures written at run time: their ids, sizes and versions, and sizes that are no picture.</summary>
[Collection("Static")]
public sealed class RuntimeTextureTests
{
    [Fact]
    public void A_picture_gets_its_own_id_with_its_size_and_keeps_one_pixel_array_across_versions()
    {
        using var world = new TestWorld();
        var a = RuntimeTexture.Create("a", 3, 2)!;
        var b = RuntimeTexture.Create("a", 3, 2)!;
        // Same name, two pictures: run-time pictures are never shared by name the way files are.
        Assert.NotEqual(a.Id, b.Id);
        Assert.True(TextureSource.TryGetSize(a.Id, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
        Assert.True(TextureSource.TryGetRuntime(a.Id, out var found));
        Assert.Same(a, found);
        // White is a built-in id, so it is not found among the run-time pictures.
        Assert.False(TextureSource.TryGetRuntime(TextureSource.White, out _));

        var pixels = a.Pixels;
        Assert.Equal(6, pixels.Length);
        Assert.All(pixels, p => Assert.Equal(default, p));
        a.SetPixel(2, 1, new Color32(1, 2, 3, 4));
        // Pixels are stored row by row: (2, 1) in a picture 3 wide is 1 × 3 + 2 = 5, the last of
        // six. The array fetched earlier sees the write, so it is the live one.
        Assert.Equal(new Color32(1, 2, 3, 4), pixels[5]);
        int before = a.Version;
        a.Apply();
        a.Apply();
        // Each Apply raises the version by one, even with no pixel changed between the two, and
        // the array stays the same object.
        Assert.Equal(before + 2, a.Version);
        Assert.Same(pixels, a.Pixels);
    }

    [Fact]
    public void A_released_picture_gives_up_its_id_to_the_next_one_and_the_backend_hears_of_it_once()
    {
        using var world = new TestWorld();
        var heard = new List<int>();
        // Takes away ids released by earlier tests, which would otherwise appear in the list
        // checked below.
        TextureSource.TakeReleased(heard);
        heard.Clear();
        int live = TextureSource.RuntimeCount;
        var a = RuntimeTexture.Create("a", 4, 4)!;
        Assert.Equal(live + 1, TextureSource.RuntimeCount);

        a.Release();
        // The second release must change nothing: the live count drops once and the id is reported
        // once.
        a.Release();
        Assert.True(a.IsReleased);
        Assert.Equal(live, TextureSource.RuntimeCount);
        Assert.False(TextureSource.TryGetRuntime(a.Id, out _));
        Assert.True(TextureSource.IsReleased(a.Id));
        Assert.False(TextureSource.TryGetPixelsSource(a.Id, out _, out _));
        TextureSource.TakeReleased(heard);
        Assert.Equal([a.Id], heard);
        // Taking empties the register's list but not the caller's: nothing new is added, and the
        // one id from before remains.
        TextureSource.TakeReleased(heard);
        Assert.Single(heard);

        // The next picture takes the id; the old one, released again, leaves the new one alone.
        var b = RuntimeTexture.Create("b", 2, 2)!;
        Assert.Equal(a.Id, b.Id);
        Assert.False(TextureSource.IsReleased(b.Id));
        // The stale picture a carries the same id as b, so Release has to go by the picture's own
        // state. Going by id would remove b.
        a.Release();
        Assert.True(TextureSource.TryGetRuntime(b.Id, out var found));
        Assert.Same(b, found);
        Assert.True(TextureSource.TryGetSize(b.Id, out int w, out _));
        Assert.Equal(2, w);
        b.Release();
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(RuntimeTexture.MaxSide + 1, 4)]
    public void A_size_that_is_no_picture_is_refused_with_a_logged_error(int width, int height)
    {
        // Zero, a negative side and one above MaxSide all give null and a logged error instead of
        // an exception, so callers must check the result of Create.
        using var world = new TestWorld().ExpectError("is not between 1 and");
        Assert.Null(RuntimeTexture.Create("bad", width, height));
    }
}
