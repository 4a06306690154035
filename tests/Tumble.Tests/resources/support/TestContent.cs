using Table;
using Tumble.Engine;

namespace Tumble.Tests.resources;

/// <summary>
/// Small bundle sets for the update tests: the words table as the game ships it, a window bundle that depends on
/// a picture bundle, and revision 1 in which the window and picture bundles changed and one bundle was added.
/// </summary>
internal static class TestContent
{
    public sealed record Bundle(string Name, IReadOnlyDictionary<string, byte[]> Assets, string[] Dependencies, int NetState = 1, int PackageLev = 0);

    private static readonly Lazy<byte[]> Words = new(() =>
    {
        var table = new LOCALIZE_WORD_ARRAY();
        table.rows.Add(new LOCALIZE_WORD { key = "更新中...", en = "Updating...", zh_TW = "更新中..." });
        table.rows.Add(new LOCALIZE_WORD { key = "初始化...", en = "Initializing...", zh_TW = "初始化..." });
        return TableFile.Encode(table);
    });

    public static Bundle Table() => new(TableFile.BundleName,
        new Dictionary<string, byte[]> { [TableFile.AssetName<LOCALIZE_WORD>() + ".bytes"] = Words.Value }, []);

    /// <summary>The game's window layouts as the build packs them, plus a marker layout carrying <paramref name="text"/>.</summary>
    public static Bundle Ui(string text)
    {
        var assets = GameUi.Value.Assets.ToDictionary(a => a.Path, a => a.Bytes.ToArray(), StringComparer.Ordinal);
        assets["windows/UITip.json"] = System.Text.Encoding.UTF8.GetBytes($$"""{"name":"UITip","text":"{{text}}"}""");
        return new("ui", assets, ["icon_other"]);
    }

    private static readonly Lazy<AssetBundle> GameUi = new(() =>
        AssetBundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "PackageData", UpdateRig.Platform, "ui"))
        ?? throw new InvalidOperationException("the build's ui bundle is missing"));

    public static Bundle Icons(byte shade) => new("icon_other",
        new Dictionary<string, byte[]> { ["icon.bytes"] = [.. Enumerable.Repeat(shade, 2048)] }, []);

    public static Bundle[] Revision0() => [Table(), Ui("first"), Icons(1)];

    public static Bundle[] Revision1() =>
        [Table(), Ui("second"), Icons(2), new("extra", new Dictionary<string, byte[]> { ["a.bytes"] = [1, 2, 3] }, [])];

    /// <summary>Writes the bundles and their version file into a platform folder; returns the version record.</summary>
    public static BundleInfoMgr Write(string folder, string version, IEnumerable<Bundle> bundles)
    {
        Directory.CreateDirectory(folder);
        var mgr = new BundleInfoMgr { m_Version = version };
        foreach (var b in bundles)
        {
            var writer = new BundleWriter(b.Name);
            foreach (var dep in b.Dependencies) writer.AddDependency(dep);
            foreach (var (path, bytes) in b.Assets) writer.AddAsset(path, bytes);
            var data = writer.ToBytes()!;
            File.WriteAllBytes(Path.Combine(folder, b.Name), data);
            mgr.m_InfoList.Add(new BundleInfo
            {
                name = b.Name, size = data.Length, hash = BundleHash.Compute(data), packageLev = b.PackageLev, netState = b.NetState,
                dependencies = [.. b.Dependencies],
            });
        }
        mgr.SortInfoList();
        mgr.SaveTo(Path.Combine(folder, BundleInfoMgr.m_VersionFileName));
        return mgr;
    }
}
