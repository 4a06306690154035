/*
 * Pins the format of ResVer.json in both directions: the exact text written, and what the reader
 * accepts or refuses. One sample record and its expected JSON serve the writing test and the round
 * trip, so a change of key order, sorting or spacing breaks both. Reading goes through Parse, for
 * bytes or text, or through ReadFile, for a path. A refused input gives null, an error that names
 * the place, and a log entry that also names the source.
 */
using System.Text;
using Xunit;

namespace Tumble.Tests.resources;

[Collection("Static")]
public sealed class ResVerFileTests : IDisposable
{
    private const string HashA = "0123456789abcdef0123456789abcdef";
    private const string HashB = "fedcba9876543210fedcba9876543210";
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The list is out of written order, "ui" with level 1 standing before "table" with level 0, so
    /// saving has to sort it.
    /// </summary>
    private static BundleInfoMgr Sample() => new()
    {
        m_Version = "1.0.0.3",
        m_CurPackageLev = 1,
        m_InfoList =
        [
            new BundleInfo { name = "ui", size = 99, hash = HashB, packageLev = 1, netState = 0, dependencies = ["table", "icon_other"] },
            new BundleInfo { name = "table", size = 120, hash = HashA, packageLev = 0, netState = 1 },
        ],
    };

    /// <summary>
    /// "table" comes first because its level is lower. The dependencies of "ui" keep their given
    /// order and are not sorted by name.
    /// </summary>
    private const string SampleJsonSorted =
        "{\"m_Version\":\"1.0.0.3\",\"m_CurPackageLev\":1,\"m_InfoList\":[" +
        "{\"name\":\"table\",\"size\":120,\"hash\":\"" + HashA + "\",\"packageLev\":0,\"netState\":1,\"dependencies\":[]}," +
        "{\"name\":\"ui\",\"size\":99,\"hash\":\"" + HashB + "\",\"packageLev\":1,\"netState\":0,\"dependencies\":[\"table\",\"icon_other\"]}]}";

    [Fact]
    public void Saved_file_is_one_compact_line_with_keys_in_field_order_sorted_and_with_a_bom()
    {
        var mgr = Sample();
        mgr.SetPersistentDataPath(_temp.Path);

        Assert.True(mgr.SaveData(true));

        var bytes = File.ReadAllBytes(_temp.Combine("ResVer.json"));
        // The first three bytes are the UTF-8 byte order mark; the JSON text starts right after
        // them.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal(SampleJsonSorted, Encoding.UTF8.GetString(bytes[3..]));
        // ToJson gives the same text without the mark, which only the saved file carries.
        Assert.Equal(SampleJsonSorted, mgr.ToJson());
    }

    [Fact]
    public void Absent_texts_are_written_empty_and_absent_lists_as_empty_arrays()
    {
        // Null texts and a null dependency list must not break the writer or appear as JSON null,
        // so the file always has a text or an array in those places.
        var mgr = new BundleInfoMgr { m_Version = null!, m_InfoList = [new BundleInfo { name = null!, hash = null!, dependencies = null! }] };

        Assert.Equal(
            "{\"m_Version\":\"\",\"m_CurPackageLev\":0,\"m_InfoList\":[{\"name\":\"\",\"size\":0,\"hash\":\"\",\"packageLev\":0,\"netState\":0,\"dependencies\":[]}]}",
            mgr.ToJson());
    }

    /// <summary>
    /// The level decides first and the name only breaks ties. "beta" and "zeta" share level 0 and
    /// are ordered by name, while "alpha" comes last because of its level 2.
    /// </summary>
    [Fact]
    public void Level_comes_before_name_in_the_written_order()
    {
        var mgr = new BundleInfoMgr
        {
            m_InfoList =
            [
                new BundleInfo { name = "a", packageLev = 1 },
                new BundleInfo { name = "zeta", packageLev = 0 },
                new BundleInfo { name = "beta", packageLev = 0 },
                new BundleInfo { name = "alpha", packageLev = 2 },
            ],
        };

        mgr.SortInfoList();

        Assert.Equal(["beta", "zeta", "a", "alpha"], mgr.m_InfoList.Select(i => i.name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_written_file_reads_back_field_for_field_with_or_without_bom(bool withBom)
    {
        var json = Encoding.UTF8.GetBytes(SampleJsonSorted);
        // Both inputs hold the same JSON, and the mark must make no difference to the result.
        var input = withBom ? [0xEF, 0xBB, 0xBF, .. json] : json;

        var mgr = BundleInfoMgr.Parse(input, "test", out var error)!;

        Assert.Null(error);
        Assert.Equal(SampleJsonSorted, mgr.ToJson());
        Assert.Equal("1.0.0.3", mgr.m_Version);
        // Index 1 is "ui", since the sample text is already in sorted order.
        Assert.Equal(["table", "icon_other"], mgr.m_InfoList[1].dependencies);
        // Reading a file is not a change, so nothing is pending for a save.
        Assert.Equal(0, mgr.isDirty);
    }

    [Fact]
    public void Web_text_with_a_leading_bom_character_reads()
    {
        // In text that is already decoded the mark is one character, not three bytes, so the
        // string overload has to skip it separately.
        var mgr = BundleInfoMgr.Parse("\uFEFF" + SampleJsonSorted, "server", out var error);

        Assert.Null(error);
        Assert.Equal(2, mgr!.m_InfoList.Count);
    }

    [Fact]
    public void Missing_keys_keep_defaults_nulls_count_as_missing_and_other_keys_are_ignored()
    {
        // Covers three situations at once: unknown keys, one of them with nested content to skip;
        // nulls for a text and a list; and keys that are absent, such as size and hash.
        const string json = "{\"extra\":{\"deep\":[1,2]},\"m_Version\":null,\"m_InfoList\":[{\"name\":\"ui\",\"future\":true,\"dependencies\":null}]}";

        var mgr = BundleInfoMgr.Parse(json, "test", out var error)!;

        Assert.Null(error);
        Assert.Equal("", mgr.m_Version);
        Assert.Equal(0, mgr.m_CurPackageLev);
        var info = Assert.Single(mgr.m_InfoList);
        Assert.Equal(("ui", 0L, "", 0, 0), (info.name, info.size, info.hash, info.packageLev, info.netState));
        Assert.Empty(info.dependencies);
    }

    /// <summary>
    /// Syntax errors are placed by line, and trailing commas, comments and a second value count as
    /// such. Wrong types are placed by path, such as m_InfoList[1].size. Numbers must fit their
    /// field: 3000000000 is above the int limit of 2147483647, and 1e30 is too large for a long.
    /// Last come well-formed texts whose content is refused, such as a name with a path in it or a
    /// hash that is not 32 hex digits.
    /// </summary>
    [Theory]
    [InlineData("", "line 1, byte 1")]
    [InlineData("{", "line 1")]
    [InlineData("not json", "not valid JSON at line 1")]
    [InlineData("{\"m_Version\":\"a\",}", "line 1")]
    [InlineData("{\n\"m_Version\":\"a\",\n\"m_CurPackageLev\":x}", "line 3")]
    [InlineData("{}{}", "line 1")]
    [InlineData("{} // note", "line 1")]
    [InlineData("[]", "$: the file is not a JSON object")]
    [InlineData("{\"m_Version\":5}", "m_Version: expected a text")]
    [InlineData("{\"m_CurPackageLev\":\"1\"}", "m_CurPackageLev: expected a whole number")]
    [InlineData("{\"m_CurPackageLev\":1.5}", "m_CurPackageLev: expected a whole number")]
    [InlineData("{\"m_CurPackageLev\":3000000000}", "m_CurPackageLev: expected a whole number")]
    [InlineData("{\"m_InfoList\":{}}", "m_InfoList: expected an array")]
    [InlineData("{\"m_InfoList\":[1]}", "m_InfoList[0]: expected an object")]
    [InlineData("{\"m_InfoList\":[{},{\"size\":\"9\"}]}", "m_InfoList[1].size: expected a whole number")]
    [InlineData("{\"m_InfoList\":[{\"size\":1e30}]}", "m_InfoList[0].size")]
    [InlineData("{\"m_InfoList\":[{\"netState\":true}]}", "m_InfoList[0].netState")]
    [InlineData("{\"m_InfoList\":[{\"dependencies\":\"table\"}]}", "m_InfoList[0].dependencies: expected an array")]
    [InlineData("{\"m_InfoList\":[{\"dependencies\":[\"a\",2]}]}", "m_InfoList[0].dependencies[1]: expected a text")]
    [InlineData("{\"m_InfoList\":[{\"dependencies\":[\"../x\"]}]}", "m_InfoList[0].dependencies[0]: bundle name")]
    [InlineData("{\"m_InfoList\":[{\"name\":\"../x\"}]}", "m_InfoList[0].name: bundle name \"../x\" refused")]
    [InlineData("{\"m_InfoList\":[{\"name\":\"a/b\"}]}", "m_InfoList[0].name")]
    [InlineData("{\"m_InfoList\":[{\"hash\":\"abc\"}]}", "m_InfoList[0].hash: \"abc\" is not 32 hex digits")]
    public void A_broken_file_fails_with_a_logged_error_naming_the_file_and_the_place(string json, string place)
    {
        using var log = new LogCapture();

        // The second argument only labels the input; nothing is read from that path. It has to
        // turn up in the log entry, while the returned error must hold the place.
        var mgr = BundleInfoMgr.Parse(Encoding.UTF8.GetBytes(json), "cdn/Android/ResVer.json", out var error);

        Assert.Null(mgr);
        Assert.Contains(place, error, StringComparison.Ordinal);
        Assert.True(log.HasError("cdn/Android/ResVer.json", place), string.Join("\n", log.Errors));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_fail_with_their_offset()
    {
        using var log = new LogCapture();
        // The text before the bad byte is 15 bytes long and fills offsets 0 to 14, so 0xFF sits at
        // offset 15.
        byte[] input = [.. "{\"m_Version\":\"a"u8, 0xFF, .. "\"}"u8];

        Assert.Null(BundleInfoMgr.Parse(input, "server", out var error));
        Assert.Equal("not UTF-8 text: invalid byte 0xff at offset 15", error);
        Assert.True(log.HasError("server", "offset 15"));
    }

    [Fact]
    public void Reading_from_disk_tells_a_missing_file_from_a_broken_one()
    {
        using var log = new LogCapture();
        var broken = _temp.Combine("broken.json");
        // The mark is skipped and the lone brace is then an unfinished object, so this file exists
        // but cannot be read.
        File.WriteAllBytes(broken, [0xEF, 0xBB, 0xBF, (byte)'{']);

        // A missing file is reported through the flag alone and logs no error, which lets a caller
        // treat it as a normal case.
        Assert.Null(BundleInfoMgr.ReadFile(_temp.Combine("none.json"), out var missing, out _));
        Assert.True(missing);
        Assert.Empty(log.Errors);

        // The same variable is passed again and must be set back to false, as this file is there
        // but broken.
        Assert.Null(BundleInfoMgr.ReadFile(broken, out missing, out var error));
        Assert.False(missing);
        Assert.NotNull(error);
        Assert.True(log.HasError(broken, "line 1"));
    }
}
