/*
 * Covers the bundle file format from both ends: BundleWriter turns named assets into zip bytes
 * with a manifest, and AssetBundle reads them back. The first tests prove the round trip, lookup
 * by name, path and kind, and that equal content gives equal bytes, on which the MD5-based
 * BundleHash depends. The next ones feed the writer unsafe paths, names and contents, and expect a
 * refusal plus a logged error. For the reader, the helpers at the end build zips by hand or forge
 * their size fields, since the writer would not produce such files.
 */
using Xunit;
using System.IO.Compression;
using System.Text;
using Tumble.Engine;

namespace Tumble.Engine.Tests.Assets;

[Collection("Static")]
public class BundleFormatTests
{
    [Fact]
    public void Written_bundle_reads_back_with_its_name_dependencies_and_every_asset()
    {
        var bytes = TestBundles.Make("ui", "hi", "icon_other", "shader");

        var bundle = AssetBundle.LoadFromBytes(bytes, "test")!;

        Assert.Equal("ui", bundle.Name);
        // Dependencies are the trailing arguments of Make, after the name and the text placed in
        // the window template.
        Assert.Equal(["icon_other", "shader"], bundle.Dependencies);
        Assert.Equal(BundleHash.Compute(bytes), bundle.Hash);
        Assert.Equal(bytes.Length, bundle.Size);
        // Assets come back sorted by path, and the kind follows from the extension. The index 0
        // used further down relies on this order.
        Assert.Equal(["c_table_Level.bytes", "icons/icon_temp.png", "jump.ogg", "window.json"], bundle.Assets.Select(a => a.Path));
        Assert.Equal([AssetKind.Data, AssetKind.Picture, AssetKind.Sound, AssetKind.Template], bundle.Assets.Select(a => a.Kind));
        // An asset is found by its name without extension as well as by its full path; folders
        // stay part of the name, as in icons/icon_temp.
        Assert.True(bundle.TryGetAsset("window", out var window));
        Assert.Equal(TestBundles.Template("hi"), window.Bytes.ToArray());
        Assert.True(bundle.TryGetAsset("icons/icon_temp.png", out var icon));
        Assert.Equal(TestBundles.Png, icon.Bytes.ToArray());
        Assert.Equal("icons/icon_temp", icon.Name);
        Assert.Equal([1, 2, 3, 4, 5], bundle.Assets[0].Bytes.ToArray());
        Assert.False(bundle.Contains("missing"));
    }

    /// <summary>
    /// Both files have the name icon_temp once the extension is dropped, so the kind passed to the
    /// lookup decides. A kind also filters a full path: icon_temp.png asked for as a template is
    /// not found.
    /// </summary>
    [Fact]
    public void Assets_sharing_a_name_are_told_apart_by_kind()
    {
        var w = new BundleWriter("icon_other");
        w.AddAsset("icon_temp.json", TestBundles.Template());
        w.AddAsset("icon_temp.png", TestBundles.Png);
        var bundle = AssetBundle.LoadFromBytes(w.ToBytes()!, "test")!;

        Assert.True(bundle.TryGetAsset("icon_temp", out var picture, AssetKind.Picture));
        Assert.Equal("icon_temp.png", picture.Path);
        Assert.True(bundle.TryGetAsset("icon_temp", out var template, AssetKind.Template));
        Assert.Equal("icon_temp.json", template.Path);
        Assert.False(bundle.Contains("icon_temp", AssetKind.Sound));
        Assert.False(bundle.Contains("icon_temp.png", AssetKind.Template));
    }

    [Fact]
    public void Same_content_gives_the_same_bytes_whatever_the_order_it_was_added_in()
    {
        var a = new BundleWriter("ui");
        a.AddAsset("b.json", TestBundles.Template("b"));
        a.AddAsset("a.png", TestBundles.Png);
        var b = new BundleWriter("ui");
        b.AddAsset("a.png", TestBundles.Png);
        b.AddAsset("b.json", TestBundles.Template("b"));

        // If the order of adding leaked into the file, the same content would get a new hash, and
        // with it a new cache file name.
        Assert.Equal(a.ToBytes(), b.ToBytes());
        Assert.NotEqual(BundleHash.Compute(a.ToBytes()), BundleHash.Compute(TestBundles.Make("ui")));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Hash_is_the_md5_of_the_bytes_in_lower_case_hex(string text, string expected) =>
        Assert.Equal(expected, BundleHash.Compute(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// The refused rows have 31 digits, 33 digits, a letter outside hex, and no text. Both accepted
    /// rows are the same digits in two cases and must parse to one number.
    /// </summary>
    [Theory]
    [InlineData("900150983cd24fb0d6963f7d28e17f72", true)]
    [InlineData("900150983CD24FB0D6963F7D28E17F72", true)]
    [InlineData("900150983cd24fb0d6963f7d28e17f7", false)]
    [InlineData("900150983cd24fb0d6963f7d28e17f722", false)]
    [InlineData("g00150983cd24fb0d6963f7d28e17f72", false)]
    [InlineData("", false)]
    public void Hash_text_must_be_32_hex_digits(string text, bool valid)
    {
        Assert.Equal(valid, BundleHash.IsValid(text));
        Assert.Equal(valid, BundleHash.TryParse(text, out var value));
        if (valid)
        {
            Assert.Equal(text.ToLowerInvariant(), BundleHash.Normalize(text));
            Assert.Equal(UInt128.Parse("900150983cd24fb0d6963f7d28e17f72", System.Globalization.NumberStyles.HexNumber), value);
        }
    }

    /// <summary>
    /// The content is a valid template throughout, so the path is what gets refused: climbing,
    /// rooted, drive-lettered, empty or hidden segments, and extensions that are missing or
    /// unsupported.
    /// </summary>
    [Theory]
    [InlineData("../x.json")]
    [InlineData("/etc/x.json")]
    [InlineData("a/../../b.json")]
    [InlineData("a\\..\\b.json")]
    [InlineData("C:/x.json")]
    [InlineData("a//b.json")]
    [InlineData(".hidden.json")]
    [InlineData("readme.txt")]
    [InlineData("window")]
    public void Writer_refuses_unsafe_paths_and_kinds_it_cannot_hold(string path)
    {
        using var log = new LogCapture();
        var w = new BundleWriter("ui");

        Assert.False(w.AddAsset(path, TestBundles.Template()));
        // A refused asset must leave no trace in the writer, or it would still end up in the
        // bundle.
        Assert.Empty(w.AssetPaths);
        Assert.True(log.HasError("bundle ui", path));
    }

    [Fact]
    public void Writer_refuses_a_picture_that_is_not_png_a_duplicate_and_a_self_dependency()
    {
        using var log = new LogCapture();
        var w = new BundleWriter("ui");

        // The content is checked against the extension: template text under a .png name does not
        // pass.
        Assert.False(w.AddAsset("icon.png", TestBundles.Template()));
        Assert.True(w.AddAsset("a.json", TestBundles.Template()));
        Assert.False(w.AddAsset("a.json", TestBundles.Template()));
        Assert.False(w.AddDependency("ui"));
        Assert.False(w.AddDependency("../table"));
        // One error for each of the four refusals and none for the accepted a.json, so a refusal
        // must not log twice.
        Assert.Equal(4, log.Errors.Count);
    }

    /// <summary>
    /// The constructor accepts the name and the asset can be added; the refusal comes when output
    /// is asked for. Both ways out return null, and WriteTo leaves no file.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/x")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_bundle_with_an_unsafe_name_is_never_produced(string name)
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        var w = new BundleWriter(name);
        w.AddAsset("a.json", TestBundles.Template());

        Assert.Null(w.ToBytes());
        Assert.Null(w.WriteTo(temp.Combine("out.bundle")));
        Assert.Empty(temp.AllFiles());
        Assert.NotEmpty(log.Errors);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // One good bundle is the base for the cut and forged rows. Slicing and ForgeSizes both
        // work on copies, so the rows do not affect each other.
        var good = TestBundles.Make();
        // The rows go from broken containers to well-formed zips with bad content. A zip keeps its
        // directory at the end, so even losing one byte damages it. The forged size claims
        // 268,435,440 bytes for each small entry, while the last row is off by a single byte, so
        // both gross and tiny lies must be noticed.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray() },
            { "first half", good[..(good.Length / 2)] },
            { "all but one byte", good[..^1] },
            { "no manifest", Zip(("a.json", "{}"u8.ToArray())) },
            { "bad manifest", Zip((BundleManifest.EntryName, "{\"format\":1,"u8.ToArray())) },
            { "manifest of another format", Zip((BundleManifest.EntryName, "{\"format\":9,\"name\":\"ui\"}"u8.ToArray())) },
            { "climbing entry", Zip((BundleManifest.EntryName, Manifest("ui")), ("../evil.json", "{}"u8.ToArray())) },
            { "rooted entry", Zip((BundleManifest.EntryName, Manifest("ui")), ("/etc/evil.json", "{}"u8.ToArray())) },
            { "duplicate entry", Zip((BundleManifest.EntryName, Manifest("ui")), ("a.json", "{}"u8.ToArray()), ("a.json", "{}"u8.ToArray())) },
            { "unknown kind", Zip((BundleManifest.EntryName, Manifest("ui")), ("run.exe", [0x4D, 0x5A])) },
            { "climbing bundle name", Zip((BundleManifest.EntryName, Manifest("../ui"))) },
            { "forged size field", ForgeSizes(good, 0x0FFFFFF0) },
            { "size field one short", ForgeSizes(TestBundles.Make(), -1) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_or_foreign_files_give_a_logged_error_and_no_bundle(string label, byte[] bytes)
    {
        using var log = new LogCapture();

        Assert.Null(AssetBundle.LoadFromBytes(bytes, "bundles/" + label));
        // The source text passed to the loader has to appear in the error, so that a log reader
        // can tell which file was bad.
        Assert.True(log.HasError("bundles/" + label), label);
    }

    [Fact]
    public async Task Files_load_in_the_background_and_a_missing_file_is_a_logged_null()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        var path = temp.Combine("ui.bundle");
        // WriteTo returns the hash of what it wrote, which the loaded bundle must repeat. A bundle
        // without assets is valid and loads with an empty list.
        var hash = new BundleWriter("ui").WriteTo(path);

        var bundle = await AssetBundle.LoadFromFileAsync(path);
        var missing = AssetBundle.LoadFromFile(temp.Combine("nope.bundle"));

        Assert.Equal(hash, bundle!.Hash);
        Assert.Empty(bundle.Assets);
        Assert.Null(missing);
        Assert.True(log.HasError("nope.bundle"));
    }

    /// <summary>Rewrites the uncompressed-size fields of every entry (local and central headers) to a value or by a delta.</summary>
    private static byte[] ForgeSizes(byte[] bundle, int valueOrDelta)
    {
        var bytes = bundle.ToArray();
        // A negative argument is added to the stored size, so -1 turns 120 into 119; zero or a
        // positive one replaces it.
        void Patch(int at)
        {
            var old = BitConverter.ToInt32(bytes, at);
            BitConverter.GetBytes(valueOrDelta < 0 ? old + valueOrDelta : valueOrDelta).CopyTo(bytes, at);
        }
        // Steps through single bytes because headers start at no fixed alignment. The uncompressed
        // size lies 22 bytes into a local header and 24 into a central one; both are changed so
        // that the two agree with each other.
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            var signature = BitConverter.ToUInt32(bytes, i);
            if (signature == 0x04034b50) Patch(i + 22);
            else if (signature == 0x02014b50) Patch(i + 24);
        }
        return bytes;
    }

    /// <summary>
    /// Goes round BundleWriter, which gives no bytes for a name such as ../ui.
    /// </summary>
    internal static byte[] Manifest(string name) => new BundleManifest(name, []).ToJsonBytes();

    /// <summary>
    /// ZipArchive takes entry names as given, including climbing, rooted and repeated ones, which
    /// the damaged rows need.
    /// </summary>
    internal static byte[] Zip(params (string Path, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The central directory is written when the archive is disposed, so the buffer may be read
        // only after this block has closed.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in entries)
            {
                // Closed at the end of each turn, because an archive in create mode allows one
                // open entry at a time.
                using var s = zip.CreateEntry(path).Open();
                s.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
