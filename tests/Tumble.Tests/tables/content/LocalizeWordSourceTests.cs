/*
 * Checks the game's translation list from its JSON source to the words a player sees. Some tests
 * hold the shipped list against the texts in the code and the level files; others convert small or
 * shipped sources with LocalizeWordSource and read the result back through the table loader and
 * VexLocalize. Shipped files are only read, and whatever is built goes to a temporary folder. The
 * log is captured in each test, since faults and missing translations are reported there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Table;
using Tumble;
using Xunit;

namespace Tumble.Tests.Tables;

[Collection("Static")]
public sealed partial class LocalizeWordSourceTests : IDisposable
{
    private static readonly string SourceFile = RepoContent.Path("table", LocalizeWordSource.FileName);
    private static readonly string InPackFile = RepoContent.Path("builtin", "Localize", "InPackLocalizeWords.json");

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own log
    /// and folder, and Dispose ends both.
    /// </summary>
    private readonly LogCapture m_Log = new();
    private readonly TempFolder m_Folder = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// ReadRows returns null for a refused list; throwing here gives a clear reason instead of a
    /// null failure later in the test.
    /// </summary>
    private static List<LocalizeWordSourceRow> ShippedRows() =>
        LocalizeWordSource.ReadRows(File.ReadAllText(SourceFile), SourceFile) ?? throw new InvalidOperationException("the shipped word list is refused");

    /// <summary>Every text the game shows to the player, exactly as the code writes it.</summary>
    public static TheoryData<string> ShownTexts => new()
    {
        "更新中...",
        "初始化...",
        "版本文件解析失败，请联系客服",
        "或尝试连接网络更新",
        "无法连接网络请\n检查该应用的网络设置",
        "播放广告\n跳过本关",
        "播放广告\n获得减速效果",
        "不能重复使用",
        "阅读并同意下面的隐私政策，方可进入游戏",
        "拉取排行榜失败",
        "开始录屏",
        "停止录屏",
        "页签",
        "透明入口",
        "不透入口",
        "隐藏入口",
        "显示入口",
        "【清理资源缓存】完成，需要重启",
        "【重置资源版本】完成，需要重启",
        "【删除存档】完成",
        "上传中...",
        "上传次数过多，冷却中",
        "地址为空，不允许上传",
        "上传存档成功",
        "上传存档失败:",
        "设置后重启生效",
        "设置成功",
        "输入无效",
        "详情见日志",
        "表[{0}]中找[{1}]",
        "表格不存在",
        "表格异常",
        "数据不存在",
        DataFolderNotice.CannotUseFolder,
        DataFolderNotice.PlayOnOrQuit,
        DataFolderNotice.CannotSave,
        DataFolderNotice.CauseText(Tumble.Engine.StorageFault.NoPermission),
        DataFolderNotice.CauseText(Tumble.Engine.StorageFault.NotAFolder),
        DataFolderNotice.CauseText(Tumble.Engine.StorageFault.DiskFull),
        DataFolderNotice.CauseText(Tumble.Engine.StorageFault.Other),
        UIControls.Prompt,
        UIControls.WaitKeyPrompt,
        UIControls.WaitPadPrompt,
        UIControls.TakenMessage,
        UIControls.ReservedMessage,
        UIControls.DefaultsMessage,
        UIControls.ActionName(ControlAction.Tap),
        UIControls.ActionName(ControlAction.Restart),
        UIControls.ActionName(ControlAction.Pause),
        UIControls.ActionName(ControlAction.Console),
        UICalibration.Instructions,
        UICalibration.CurrentOffsetText,
        UICalibration.MeasuredOffsetText,
        UICalibration.MillisecondsText,
    };

    /// <summary>
    /// Texts taken from constants and methods follow the code by themselves, but the literal ones
    /// are copies: when such a text changes in the game, the list above must change with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void Every_shown_text_has_both_translations(string text)
    {
        // The key must match exactly, line breaks included. SingleOrDefault gives null for no
        // match and throws for two, so a repeated key fails too.
        var row = ShippedRows().SingleOrDefault(r => r.key == text);

        Assert.NotNull(row);
        Assert.False(string.IsNullOrWhiteSpace(row.zh_TW), $"\"{text}\" has no zh_TW");
        Assert.False(string.IsNullOrWhiteSpace(row.en), $"\"{text}\" has no en");
    }

    /// <summary>The comments the music levels send across the top of the screen, read from the shipped level files.</summary>
    public static TheoryData<string> CommentTexts()
    {
        // The set drops comments used more than once, so each text becomes one test case, and
        // ordinal order keeps the cases the same under any culture.
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(RepoContent.Path("levels"), "Music*.json"))
        {
            // Solution files also match the Music*.json pattern, so they have to be skipped by
            // name.
            if (file.EndsWith(".solution.json", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            CollectComments(doc.RootElement, texts);
        }
        return new TheoryData<string>(texts);
    }

    /// <summary>
    /// Walks the whole JSON tree, so a comment is found at any depth of the level file.
    /// </summary>
    private static void CollectComments(JsonElement node, SortedSet<string> texts)
    {
        if (node.ValueKind == JsonValueKind.Object)
        {
            // Only an object with this type and a text under its values counts. GetString throws
            // when "type" is neither a string nor null, so an unexpected level layout fails
            // loudly.
            if (node.TryGetProperty("type", out var type) && type.GetString() == "Tumble.CommentLook"
                && node.TryGetProperty("values", out var values) && values.TryGetProperty("text", out var text))
                texts.Add(text.GetString()!);
            // The walk goes on below a matching object too, so nested comments are not missed.
            foreach (var p in node.EnumerateObject()) CollectComments(p.Value, texts);
        }
        else if (node.ValueKind == JsonValueKind.Array)
            foreach (var e in node.EnumerateArray()) CollectComments(e, texts);
    }

    [Theory]
    [MemberData(nameof(CommentTexts))]
    public void Every_comment_of_the_music_levels_has_both_translations(string text) => Every_shown_text_has_both_translations(text);

    [Fact]
    public void Every_row_has_all_three_languages_and_keeps_the_placeholders_and_line_breaks_of_its_source()
    {
        var rows = ShippedRows();

        Assert.NotEmpty(rows);
        // Looks at all entries and not only errors, so the shipped list must be read without a
        // single warning.
        Assert.Empty(m_Log.Entries);
        foreach (var row in rows)
        {
            Assert.False(string.IsNullOrWhiteSpace(row.key));
            // The null-forgiving marks only quiet the compiler; the check inside the loop catches
            // a missing translation before its text is used.
            foreach (var translation in new[] { row.zh_TW!, row.en! })
            {
                Assert.False(string.IsNullOrWhiteSpace(translation), $"\"{row.key}\" lacks a translation");
                // Placeholders are compared as sorted lists, so a translation may put {1} before
                // {0}, but one that is lost, added or doubled fails.
                Assert.Equal(Placeholders(row.key!), Placeholders(translation));
                // Only the number of line breaks must agree; where they fall is up to the
                // translation.
                Assert.Equal(row.key!.Count(c => c == '\n'), translation.Count(c => c == '\n'));
            }
        }
    }

    [Fact]
    public void The_converted_table_decodes_back_to_the_same_rows()
    {
        var rows = ShippedRows();

        var bytes = LocalizeWordSource.ConvertToTableFile(File.ReadAllText(SourceFile), SourceFile);

        Assert.NotNull(bytes);
        Assert.True(TableFile.TryDecode<LOCALIZE_WORD_ARRAY>(bytes, out var table, out var fault), fault);
        // Compares rows in order, so a table with the right rows in another order fails. The casts
        // give both sides the same tuple type.
        Assert.Equal(
            rows.Select(r => (r.key, r.zh_TW, r.en)),
            table.rows.Select(r => ((string?)r.key, (string?)r.zh_TW, (string?)r.en)));
    }

    [Fact]
    public void A_built_table_loads_through_the_bundle_folder_and_translates()
    {
        var tableFolder = Path.Combine(m_Folder.Path, "table");
        // The path below "builtin" matters: the folder is handed to FolderBuiltinResources as its
        // root further down, and the words must lie where VexLocalize looks for them.
        var inPack = Path.Combine(m_Folder.Path, "builtin", "Localize", "InPackLocalizeWords.json");

        Assert.True(LocalizeWordSource.Build(SourceFile, tableFolder, inPack));

        var loader = new TblLoader { Source = new FolderTableSource(tableFolder) };
        // The table manager is tied to the loader before loading starts. Loading runs in steps, so
        // the dictionary is read only after Step has returned false.
        var words = new LocalizeWordTableManager(loader);
        loader.LoadTables(null, null, 0);
        while (loader.Step()) { }
        Assert.Equal(ShippedRows().Count, words.GetDictionary().Count);

        // The culture is passed in, so the result does not depend on the language of the machine
        // running the test.
        var english = new VexLocalize(
            System.Globalization.CultureInfo.GetCultureInfo("en-US"),
            new FolderBuiltinResources(Path.Combine(m_Folder.Path, "builtin")),
            words);
        Assert.Equal("Watch an ad\nto skip this level", english.Localize("播放广告\n跳过本关"));
        // Reads the in-package dictionary directly, which shows that the second file written by
        // Build was loaded as well.
        Assert.Equal("Updating...", english.m_DicInPackWords["更新中..."].en);
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void The_shipped_in_package_words_are_the_rows_marked_for_the_package()
    {
        // The expected words are derived again from the source list, so editing a marked row
        // without rebuilding the in-package file fails here, as does a different order.
        var expected = LocalizeWordSource.ToInPackWords(ShippedRows()).words!;
        var shipped = JsonSerializer.Deserialize<InPackLocalizeWordGroup>(File.ReadAllText(InPackFile))!.words!;

        Assert.Equal(
            expected.Select(w => (w.key, w.zh_TW, w.en)),
            shipped.Select(w => (w.key, w.zh_TW, w.en)));
        // Two empty lists would pass the comparison above; this requires at least one known word
        // to be present.
        Assert.Contains(shipped, w => w.key == "版本文件解析失败，请联系客服");
    }

    /// <summary>
    /// Places are given as the reader of the file needs them: lines count from 1, while rows count
    /// from 0, so the second row is rows[1]. A null row is reported like a row without a key, and a
    /// repeated key names both rows.
    /// </summary>
    [Theory]
    [InlineData("{\"rows\": [ {\"key\": \"a\", } ", "line 1")]
    [InlineData("{\"rows\": [\n {\"key\": \"a\"},\n {\"key\" \"b\"}\n]}", "line 3")]
    [InlineData("{\"words\": []}", "no \"rows\" list")]
    [InlineData("{\"rows\": [ {\"key\": \"a\", \"en\": \"A\"}, {\"en\": \"B\"} ]}", "rows[1] has no key")]
    [InlineData("{\"rows\": [ {\"key\": \"a\", \"en\": \"A\"}, null ]}", "rows[1] has no key")]
    [InlineData("{\"rows\": [ {\"key\": \"a\"}, {\"key\": \"b\"}, {\"key\": \"a\"} ]}", "rows[2] repeats the key \"a\" of rows[0]")]
    public void A_faulty_source_is_refused_with_its_file_and_place_and_nothing_is_written(string json, string expectedFault)
    {
        var source = m_Folder.WriteText("LOCALIZE_WORD.json", json);
        var tableFolder = Path.Combine(m_Folder.Path, "out");

        // Both ways in must refuse the source: the conversion returns null and the build returns
        // false.
        Assert.Null(LocalizeWordSource.ConvertToTableFile(json, source));
        Assert.False(LocalizeWordSource.Build(source, tableFolder, Path.Combine(tableFolder, "words.json")));

        // The table and the word file would both go into this folder, so its absence proves that
        // neither was written.
        Assert.False(Directory.Exists(tableFolder));
        // Assert.All also passes for an empty list; the check after it makes sure that an error
        // was logged at all.
        Assert.All(m_Log.Errors, e => Assert.StartsWith(source, e, StringComparison.Ordinal));
        Assert.Contains(m_Log.Errors, e => e.Contains(expectedFault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_translation_is_a_warning_and_the_row_is_built_without_it()
    {
        var bytes = LocalizeWordSource.ConvertToTableFile("{\"rows\": [ {\"key\": \"a\", \"zh_TW\": \"甲\"} ]}", "words.json");

        Assert.True(TableFile.TryDecode<LOCALIZE_WORD_ARRAY>(bytes, out var table, out _));
        var row = Assert.Single(table.rows);
        // enSpecified being false shows that the field is absent from the decoded row, which an
        // empty string alone would not tell.
        Assert.Equal(("a", "甲", false), (row.key, row.zh_TW, row.enSpecified));
        Assert.Contains("rows[0] \"a\" has no en translation", Assert.Single(m_Log.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the numbered placeholders with repeats kept: "{1} of {0}" becomes "{0}", "{1}".
    /// </summary>
    private static string[] Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Matches digits in braces only; a placeholder with a format, such as {0:0.0}, would go
    /// unnoticed by the comparison.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
