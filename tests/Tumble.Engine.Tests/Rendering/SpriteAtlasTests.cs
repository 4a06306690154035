/*
 * Checks reading a sprite atlas: a JSON description that names rectangles on one texture, with
 * optional pivots, borders and scale. SpriteAtlas works out the texture's path from the
 * description's folder and asks Textures for its id, which goes through a static Resolver the
 * tests can replace. Bad input is logged and the readable part is kept, so most failures show up
 * in a LogCapture rather than as exceptions. The last test holds the committed art to the same
 * reader.
 */
using System.Buffers.Binary;
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class SpriteAtlasTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this and Dispose run around every one. Both put
    /// the static resolver back to headless, since a test may have replaced it.
    /// </summary>
    public SpriteAtlasTests() => Textures.UseHeadless();

    public void Dispose()
    {
        Textures.UseHeadless();
        _temp.Dispose();
    }

    [Fact]
    public void A_description_gives_named_sprites_on_one_texture()
    {
        var file = _temp.Combine("art", "atlas.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "texture": "atlas.png", "pixelsPerUnit": 2,
              "sprites": { "star": [0, 0, 64, 64], "panel": [64, 0, 32, 32], "flag": [96, 0, 32, 48] },
              "pivots": { "flag": [0.1, 0] },
              "borders": { "panel": [10, 11, 12, 13] } }
            """);

        var atlas = SpriteAtlas.Load(file);

        Assert.Equal(3, atlas.Count);
        // The texture is found beside its description, with forward slashes on every platform: the
        // file name is cut from the end of the path and atlas.png put in its place.
        Assert.Equal(file.Replace('\\', '/')[..^"atlas.json".Length] + "atlas.png", atlas.TexturePath);
        Assert.Equal(Textures.Resolve(atlas.TexturePath), atlas.Texture);
        var star = atlas.Get("star")!;
        Assert.Equal(atlas.Texture, star.Texture);
        // Rect stays in texture pixels, while Size is divided by pixelsPerUnit: 64 / 2 = 32.
        Assert.Equal(new RectF(0, 0, 64, 64), star.Rect);
        Assert.Equal(new Vector2(32, 32), star.Size);
        // A sprite with no entry under pivots turns about its centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), star.Pivot);
        Assert.Equal(new Vector2(0.1f, 0), atlas.Get("flag")!.Pivot);
        // Borders stay as written; the scale of 2 does not halve them.
        Assert.Equal(new Vector4(10, 11, 12, 13), atlas.Get("panel")!.Border);
    }

    [Fact]
    public void Texture_ids_come_from_the_backend_seam_and_are_stable_headless()
    {
        int a = Textures.Resolve("art/atlas.png");
        int b = Textures.Resolve("art/other.png");
        Assert.NotEqual(Textures.None, a);
        Assert.NotEqual(a, b);
        Assert.Equal(a, Textures.Resolve("art/atlas.png"));
        // Both kinds of slash name the same texture, so paths are brought to one form before the
        // id is looked up.
        Assert.Equal(a, Textures.Resolve("art\\atlas.png"));

        var asked = new List<string>();
        Textures.Resolver = path => { asked.Add(path); return 77; };
        // Parse joins the folder "ui" to the texture name before it asks the resolver, and does so
        // once.
        Assert.Equal(77, SpriteAtlas.Parse("""{ "texture": "a.png", "sprites": {} }""", "test", "ui").Texture);
        Assert.Equal(["ui/a.png"], asked);

        using var log = new LogCapture();
        // An exception in the resolver ends inside Resolve: the caller gets None, and the log
        // names both the path and the cause.
        Textures.Resolver = _ => throw new IOException("disk gone");
        Assert.Equal(Textures.None, Textures.Resolve("ui/a.png"));
        Assert.Contains(log.Errors, m => m.Contains("ui/a.png") && m.Contains("disk gone"));
    }

    /// <summary>
    /// A broken part costs as little as possible: bad rectangles drop only their own sprites, and a
    /// bad path, pivot or scale drops none. Only a description with no readable sprites at all
    /// gives 0.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Broken => new()
    {
        // label, description, sprites still read, fragments of the error
        { "not JSON", """{ "texture": "a.png", "sprites": { "x": [0, 0, 1, """, 0, ["bad.json", "line 1"] },
        { "not an object", "[1, 2]", 0, ["bad.json", "top level"] },
        { "no sprites", """{ "texture": "a.png" }""", 0, ["bad.json", "\"sprites\""] },
        { "a bad rectangle", """{ "texture": "a.png", "sprites": { "ok": [0, 0, 4, 4], "bad": [0, 0, -4, 4], "short": [1, 2] } }""", 1, ["bad.json", "sprites.bad"] },
        { "a climbing texture path", """{ "texture": "../../secret.png", "sprites": { "ok": [0, 0, 4, 4] } }""", 1, ["bad.json", "../../secret.png", ".."] },
        { "a rooted texture path", """{ "texture": "/etc/a.png", "sprites": { "ok": [0, 0, 4, 4] } }""", 1, ["bad.json", "rooted"] },
        { "a bad pivot", """{ "texture": "a.png", "sprites": { "ok": [0, 0, 4, 4] }, "pivots": { "ok": "middle" } }""", 1, ["bad.json", "pivots.ok"] },
        { "a bad scale", """{ "texture": "a.png", "pixelsPerUnit": 0, "sprites": { "ok": [0, 0, 4, 4] } }""", 1, ["bad.json", "pixelsPerUnit"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_description_is_logged_and_gives_what_could_be_read(string label, string json, int sprites, string[] fragments)
    {
        var file = _temp.Combine("bad.json");
        File.WriteAllText(file, json);
        using var log = new LogCapture();

        var atlas = SpriteAtlas.Load(file);

        Assert.True(log.HasError(fragments), label + ": " + string.Join(" | ", log.Errors));
        Assert.Equal(sprites, atlas.Count);
        // No row gives a usable scale, so each sprite falls back to 1, including in the row that
        // asks for 0, which could not be divided by.
        Assert.All(atlas.Sprites.Values, s => Assert.Equal(1f, s.PixelsPerUnit));
    }

    [Fact]
    public void A_missing_file_or_sprite_is_logged()
    {
        using var log = new LogCapture();

        // A missing file gives an empty atlas, not null. Get on it then returns null and logs the
        // atlas file along with the sprite's name, so the cause can be traced.
        var atlas = SpriteAtlas.Load(_temp.Combine("nowhere.json"));

        Assert.Equal(0, atlas.Count);
        Assert.True(log.HasError("nowhere.json"));
        Assert.Null(atlas.Get("star"));
        Assert.True(log.HasError("nowhere.json", "\"star\""));
    }

    /// <summary>The generated art in the repository: every sprite the game draws is there, inside the picture.</summary>
    [Fact]
    public void The_committed_art_atlas_describes_its_picture()
    {
        var folder = Path.Combine(RepoRoot(), "content", "art");
        // Capture has to start before Load, since load errors go only to the log.
        using var log = new LogCapture();

        var atlas = SpriteAtlas.Load(Path.Combine(folder, "atlas.json"));

        Assert.Empty(log.Errors);
        var png = File.ReadAllBytes(Path.Combine(folder, "atlas.png"));
        Assert.True(AssetKinds.LooksLikePng(png));
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at byte 20, both big-endian.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        foreach (var name in new[] { "glow", "dot", "ring", "star", "spark", "panel", "icon_pause", "icon_speeddown", "icon_passlevel", "icon_heart" })
        {
            Assert.True(atlas.TryGet(name, out var s), "no sprite " + name);
            // The far edges may equal the picture's size: a sprite 32 wide at x 64 just fits a
            // picture 96 wide.
            Assert.True(s.Rect.Width > 0 && s.Rect.Height > 0 && s.Rect.X + s.Rect.Width <= width && s.Rect.Y + s.Rect.Height <= height, name + " " + s.Rect);
        }
        Assert.NotEqual(Vector4.Zero, atlas.Get("panel")!.Border);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file,
        // so the depth of the build output does not matter. Running the tests from outside the
        // repository ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumble.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
