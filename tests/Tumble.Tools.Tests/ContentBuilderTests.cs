/*
 * Runs the content build on a throwaway source tree and checks what lands in the output folder:
 * the bundles, the version file and the logged errors. A test lays files under Content with Put,
 * calls Build, and reads the result back through BundleInfoMgr and AssetBundle, so writer and
 * reader are checked against each other. xUnit makes a new instance for each test, so no test sees
 * the folder of another. The last two tests turn to the repository's own content and to the
 * placeholder PNG writer.
 */
using Tumble.Content;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this class never
/// overlaps the others marked "Static".
/// </summary>
[Collection("Static")]
public sealed class ContentBuilderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Content => _temp.Combine("content");
    private string Out => _temp.Combine("out");

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// "Table" has a capital and no bundle.json, so it shows name folding and default settings,
    /// while "ui" declares its own. The .DS_Store and the README.md at the root must not reach a
    /// bundle.
    /// </summary>
    private void PutSample()
    {
        Put("Table/c_table_Level.bytes", [1, 2, 3]);
        Put("ui/windows/UITip.json", "{\"a\":1}"u8.ToArray());
        Put("ui/icon.png", PlaceholderPng.Solid(2, 2, 0xFF0000FF));
        Put("ui/bundle.json", "{\"dependencies\":[\"table\"],\"packageLev\":1,\"netState\":0}"u8.ToArray());
        Put("ui/.DS_Store", [0]);
        Put("README.md", "not bundled"u8.ToArray());
    }

    /// <summary>
    /// The platform name becomes a subfolder of Out, which is why the tests look in Out/Android.
    /// </summary>
    private ContentBuilder.Result Build(string version = "1.0.0.0") =>
        ContentBuilder.Build(new ContentBuilder.Options(Content, Out, "Android", version));

    [Fact]
    public void Each_top_level_folder_becomes_a_bundle_listed_in_the_version_file()
    {
        PutSample();

        var result = Build("1.0.0.4");

        Assert.True(result.Ok);
        var mgr = BundleInfoMgr.ReadFile(Path.Combine(Out, "Android", "ResVer.json"), out _, out _)!;
        Assert.Equal("1.0.0.4", mgr.m_Version);
        // The source folder is "Table", but its bundle is listed as "table". The order matters
        // below, where index 0 is table and index 1 is ui.
        Assert.Equal(["table", "ui"], mgr.m_InfoList.Select(i => i.name));
        var ui = mgr.m_InfoList[1];
        Assert.Equal((1, 0), (ui.packageLev, ui.netState));
        Assert.Equal(["table"], ui.dependencies);
        // Without a bundle.json the pair is 0 and 1, the reverse of the 1 and 0 that ui declares,
        // so mixed-up settings would show.
        Assert.Equal((0, 1), (mgr.m_InfoList[0].packageLev, mgr.m_InfoList[0].netState));
        foreach (var info in mgr.m_InfoList)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Out, "Android", info.name));
            // Size and hash must describe the finished bundle file on disk, not the source files
            // that went into it.
            Assert.Equal(info.size, bytes.Length);
            Assert.Equal(info.hash, BundleHash.Compute(bytes));
        }
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Out, "Android", "ui"))!;
        // Asset paths are relative to the bundle's folder and use forward slashes. The bundle.json
        // is read for settings and is not an asset itself.
        Assert.Equal(["icon.png", "windows/UITip.json"], bundle.Assets.Select(a => a.Path));
        Assert.Equal(["table"], bundle.Dependencies);
    }

    [Fact]
    public void Building_again_unchanged_rewrites_nothing_and_a_removed_folder_loses_its_bundle()
    {
        PutSample();
        Build();
        var uiPath = Path.Combine(Out, "Android", "ui");
        // The time stamp catches a rewrite with identical bytes, which comparing the content alone
        // would miss.
        var stamp = File.GetLastWriteTimeUtc(uiPath);
        var before = File.ReadAllBytes(uiPath);

        var again = Build();

        Assert.Equal(0, again.Written);
        Assert.Equal(before, File.ReadAllBytes(uiPath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(uiPath));

        // The ui bundle depends on table and not the other way round, so removing ui leaves no
        // broken dependency and the build still succeeds.
        Directory.Delete(Path.Combine(Content, "ui"), recursive: true);
        var after = Build();

        Assert.True(after.Ok);
        Assert.False(File.Exists(uiPath));
        Assert.True(File.Exists(Path.Combine(Out, "Android", "table")));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file to add, its bytes, and the
    /// fragments the logged error must contain. In the last row "UI" and the "ui" folder made by
    /// the test both fold to the bundle name "ui".
    /// </summary>
    public static TheoryData<string, string, byte[], string[]> BadContent() => new()
    {
        { "an unknown kind of file", "ui/readme.txt", "hello"u8.ToArray(), ["readme.txt", "only .json"] },
        { "a picture that is not PNG", "ui/icon.png", "GIF89a"u8.ToArray(), ["icon.png", "not a PNG"] },
        { "a dependency no folder makes", "ui/bundle.json", "{\"dependencies\":[\"shader\"]}"u8.ToArray(), ["\"shader\""] },
        { "broken bundle.json", "ui/bundle.json", "{\"dependencies\":"u8.ToArray(), ["bundle.json", "line 1"] },
        { "unknown key in bundle.json", "ui/bundle.json", "{\"depends\":[]}"u8.ToArray(), ["bundle.json", "depends"] },
        { "a folder name that is no bundle name", "bad:name/a.json", "{}"u8.ToArray(), ["bad:name"] },
        { "two folders making one name", "UI/a.json", "{}"u8.ToArray(), ["\"ui\""] },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_fails_the_build_with_an_error_naming_the_file(string label, string file, byte[] bytes, string[] fragments)
    {
        using var log = new LogCapture();
        // A valid file goes in first, so the row's own file is the only reason for the build to
        // fail.
        Put("ui/a.json", "{}"u8.ToArray());
        Put(file, bytes);

        var result = Build();

        Assert.False(result.Ok, label);
        Assert.True(log.HasError(fragments), string.Join("\n", log.Errors));
        // A failed build must leave no version file, because that file is what tells a reader
        // which bundles exist.
        Assert.False(File.Exists(Path.Combine(Out, "Android", "ResVer.json")));
    }

    [Fact]
    public void The_repository_content_builds()
    {
        var content = Path.Combine(RepoRoot(), "content");

        var result = ContentBuilder.Build(new ContentBuilder.Options(content, Out, "Android", ResVersion.Initial(AppVersion.Text)));

        Assert.True(result.Ok);
        Assert.NotEmpty(result.Bundles);
        foreach (var info in result.Bundles)
            Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(Out, "Android", info.name)));
    }

    [Fact]
    public void Placeholder_pictures_are_well_formed_png()
    {
        // A PNG starts with an 8-byte signature, then a 4-byte length and a 4-byte chunk type, so
        // the IHDR fields begin at offset 16. Width 3 and height 2 differ, so swapping them would
        // be noticed.
        var png = PlaceholderPng.Solid(3, 2, 0x11223344);

        Assert.True(AssetKinds.LooksLikePng(png));
        // IHDR: width 3, height 2, 8 bits, RGBA.
        Assert.Equal([0, 0, 0, 3, 0, 0, 0, 2, 8, 6], png[16..26]);
        // The closing chunk is 12 bytes: length, type and checksum, 4 each. Its type therefore
        // sits between 8 and 4 bytes from the end.
        Assert.Equal("IEND"u8.ToArray(), png[^8..^4]);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Tumble.slnx, and throws once the top of
    /// the drive is passed. The other test classes use it too.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tumble.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
