/*
 * Feeds small source trees to ContentBuilder and opens the built bundle to see how a JSON word
 * list becomes a table asset, and which top-level folders yield no bundle. The tests build into
 * Out/Android and read back through AssetBundle and TableFile. The last one asks the same of the
 * repository's real content.
 */
using Table;
using Tumble.Content;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>What the content build makes of the table sources and of the folders that ship as plain package files.</summary>
[Collection("Static")]
public sealed class ContentPackageTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Content => _temp.Combine("content");
    private string Out => _temp.Combine("out");

    private void Put(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private ContentBuilder.Result Build() => ContentBuilder.Build(new ContentBuilder.Options(Content, Out, "Android", "1.0.0.0"));

    [Fact]
    public void The_word_list_source_becomes_the_words_table_of_the_table_bundle_and_package_folders_are_no_bundles()
    {
        Put("table/LOCALIZE_WORD.json", """{"rows":[{"key":"更新中...","zh_TW":"更新中...","en":"Updating..."}]}""");
        Put("scenes/Main.json", "{}");
        Put("builtin/Localize/InPackLocalizeWords.json", "{}");

        // Three source folders go in, but only table may come out as a bundle; scenes and builtin
        // are package folders.
        var result = Build();

        Assert.True(result.Ok);
        Assert.Equal(["table"], result.Bundles.Select(b => b.name));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Out, "Android", "table"))!;
        // The JSON source is not carried along: the bundle holds only the encoded table, under the
        // c_table_ prefix and with the .bytes extension.
        Assert.Equal(["c_table_LOCALIZE_WORD.bytes"], bundle.Assets.Select(a => a.Path));
        Assert.True(TableFile.TryDecode<LOCALIZE_WORD_ARRAY>(bundle.Assets[0].Bytes, out var words, out _));
        Assert.Equal("Updating...", Assert.Single(words!.rows).en);
    }

    [Fact]
    public void A_broken_word_list_fails_the_build_naming_the_file()
    {
        using var log = new LogCapture();
        // Both rows use the key "a". The first is fine by itself, so the error has to point at the
        // second, rows[1].
        Put("table/LOCALIZE_WORD.json", """{"rows":[{"key":"a"},{"key":"a"}]}""");

        Assert.False(Build().Ok);
        Assert.True(log.HasError("LOCALIZE_WORD.json", "rows[1]"), string.Join("\n", log.Errors));
    }

    [Fact]
    public void The_repository_table_bundle_carries_the_words_table()
    {
        var result = ContentBuilder.Build(new ContentBuilder.Options(Path.Combine(ContentBuilderTests.RepoRoot(), "content"), Out, "Android", "1.0.0.0"));

        Assert.True(result.Ok);
        Assert.DoesNotContain(result.Bundles, b => ContentBuilder.PackageFileFolders.Contains(b.name));
        // The asset is looked up here without its .bytes extension.
        Assert.True(AssetBundle.LoadFromFile(Path.Combine(Out, "Android", "table"))!.Contains("c_table_LOCALIZE_WORD"));
    }
}
