/*
 * Exercises the table loader and its managers from file bytes to keyed lookups. A manager built on
 * a loader takes part in its loads; LoadTables starts a load, and Step is then called once per
 * frame until it returns false. Tests write encoded tables to a temp folder, or use an in-memory
 * source that can hold its answers back, then check rows, progress, completion and log output.
 * They cover damaged and missing files, repeated keys, reloads and overlapping requests.
 */
using Table;
using Tumble;
using Xunit;

namespace Tumble.Tests.Tables;

[Collection("Static")]
public sealed class TblLoaderTests : IDisposable
{
    private static readonly string WordsAsset = TableFile.AssetName<LOCALIZE_WORD>();
    private static readonly string TestRowsAsset = TableFile.AssetName<TEST_ROW>();

    private readonly TempFolder m_Folder = new();
    private readonly LogCapture m_Log = new();
    private readonly TblLoader m_Loader = new();

    /// <summary>
    /// Each test has its own loader, so only the managers it creates or adds take part in a load.
    /// </summary>
    public TblLoaderTests() => m_Loader.Source = new FolderTableSource(m_Folder.Path);

    public void Dispose()
    {
        m_Log.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Sets only the fields that are given. With a null key the row is encoded without one, and it
    /// loads under the empty key.
    /// </summary>
    private static LOCALIZE_WORD Word(string? key, string en = "", string zhTw = "")
    {
        var word = new LOCALIZE_WORD();
        if (key is not null) word.key = key;
        if (en.Length > 0) word.en = en;
        if (zhTw.Length > 0) word.zh_TW = zhTw;
        return word;
    }

    private void WriteWords(params LOCALIZE_WORD[] words)
    {
        var table = new LOCALIZE_WORD_ARRAY();
        table.rows.AddRange(words);
        // This file name has a ".bytes" extension while WriteTestRows uses the bare asset name;
        // the folder source finds both.
        m_Folder.Write(WordsAsset + ".bytes", TableFile.Encode(table));
    }

    private void WriteTestRows(params (int Id, string Name)[] rows)
    {
        var table = new TEST_ROW_ARRAY();
        table.rows.AddRange(rows.Select(r => new TEST_ROW { id = r.Id, name = r.Name }));
        m_Folder.Write(TestRowsAsset, TableFile.Encode(table));
    }

    /// <summary>Runs a load to its end, one step per frame; the number of frames it took.</summary>
    private int RunToEnd(Action? complete, Action<float>? progress, int oneFrameWorkCnt)
    {
        m_Loader.LoadTables(complete, progress, oneFrameWorkCnt);
        var frames = 0;
        while (m_Loader.Step())
        {
            // Turns an endless load into a failure: the 100th step that still reports work left
            // trips the assertion.
            Assert.True(++frames < 100, "the load never ends");
        }
        return frames;
    }

    [Fact]
    public void Rows_of_a_table_file_are_found_by_key()
    {
        WriteWords(Word("更新中...", "Updating...", "更新中..."), Word("初始化...", "Initializing..."));
        var words = new LocalizeWordTableManager(m_Loader);
        var completed = 0;

        RunToEnd(() => completed++, null, 0);

        Assert.Equal(1, completed);
        Assert.Equal(2, words.GetDictionary().Count);
        Assert.Equal("Updating...", words.TryGetValue("更新中...")!.en);
        Assert.True(words.TryGetValue("初始化...", out var row));
        Assert.Equal("Initializing...", row!.en);
        Assert.True(words.HasKey("初始化..."));
        // Enumeration gives the rows in the order they have in the file.
        Assert.Equal(["更新中...", "初始化..."], words.Select(pair => pair.Key));
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void A_missing_key_gives_none_without_logging()
    {
        WriteWords(Word("a", "A"));
        var words = new LocalizeWordTableManager(m_Loader);
        RunToEnd(null, null, 0);

        // Even with the flag set, a miss on a loaded table writes nothing to the log.
        Assert.Null(words.TryGetValue("b", printNoDataLog: true));
        Assert.False(words.TryGetValue("b", out _));
        Assert.Null(words.TryGetValue(null!));
        Assert.False(words.HasKey(null!));
        Assert.Empty(m_Log.Entries);
    }

    /// <summary>
    /// A work count of 0 starts the load without spreading it over frames. Progress is 1 of 1 when
    /// the table ends, and 1 is sent once more just before completion.
    /// </summary>
    [Fact]
    public void One_table_loaded_at_once_reports_full_progress_when_it_ends_and_again_before_completion()
    {
        WriteWords(Word("a"));
        _ = new LocalizeWordTableManager(m_Loader);
        var events = new List<string>();

        RunToEnd(() => events.Add("complete"), p => events.Add("progress " + p), 0);

        Assert.Equal(["progress 1", "progress 1", "complete"], events);
    }

    /// <summary>
    /// Before every second table the loader reports progress and waits for the next frame. With 5
    /// tables the reports are 0/5 = 0, 2/5 = 0.4 and 4/5 = 0.8; the last table then loads alone in
    /// frame 3, where progress 1 and completion follow at once.
    /// </summary>
    [Fact]
    public void With_two_tables_per_frame_a_frame_passes_before_tables_0_2_and_4()
    {
        var frame = 0;
        var events = new List<string>();
        var managers = Enumerable.Range(0, 5).Select(i => new RecordingTblMgr(() => events.Add($"load {i} in frame {frame}"))).ToList();
        managers.ForEach(m_Loader.AddTblMgr);

        m_Loader.LoadTables(() => events.Add($"complete in frame {frame}"), p => events.Add($"progress {p}"), 2);
        // The frame number rises before each step, so work done inside LoadTables itself would be
        // recorded as frame 0.
        do frame++;
        while (m_Loader.Step());

        Assert.Equal(
            [
                "progress 0",
                "load 0 in frame 1", "load 1 in frame 1", "progress 0.4",
                "load 2 in frame 2", "load 3 in frame 2", "progress 0.8",
                "load 4 in frame 3", "progress 1", "complete in frame 3",
            ],
            events);
    }

    [Fact]
    public void Completion_waits_for_tables_whose_files_arrive_on_later_frames()
    {
        // A deferred source keeps requests open until AnswerPending, which stands for files that
        // arrive some frames after they were asked for.
        var source = new MemoryTableSource { Deferred = true };
        source[WordsAsset] = TableFile.Encode(new LOCALIZE_WORD_ARRAY { rows = { Word("a", "A") } });
        m_Loader.Source = source;
        var words = new LocalizeWordTableManager(m_Loader);
        var completed = 0;

        m_Loader.LoadTables(() => completed++, null, 0);
        // Step keeps returning true while a request is unanswered, even though no table is left to
        // start.
        Assert.True(m_Loader.Step());
        Assert.True(m_Loader.Step());
        Assert.Equal(0, completed);

        source.AnswerPending();
        Assert.False(m_Loader.Step());
        Assert.Equal(1, completed);
        Assert.Equal("A", words.TryGetValue("a")!.en);
    }

    [Fact]
    public void A_second_answer_to_one_request_is_ignored()
    {
        WriteWords(Word("a", "A"));
        var words = new LocalizeWordTableManager(m_Loader);
        var handled = 0;
        words.SetHandledCallback(() => handled++);
        RunToEnd(null, null, 0);

        // The request was already answered during the load, so these bytes must neither replace
        // the rows nor call the handled callback again. The loader's count of open tables must
        // also stay at 0 and not drop below it.
        words.OnResLoaded(TableFile.Encode(new LOCALIZE_WORD_ARRAY { rows = { Word("b") } }));

        Assert.Equal(1, handled);
        Assert.False(words.HasKey("b"));
        Assert.Equal(0, m_Loader.HandlingCount);
    }

    /// <summary>Broken files, with the part of the error that names the fault and its place.</summary>
    public static TheoryData<byte[], string> BrokenFiles()
    {
        var good = TableFile.Encode(new LOCALIZE_WORD_ARRAY { rows = { Word("更新中...", "Updating...", "更新中...") } });
        // Each of these rows takes 5 bytes. After the 3-byte header, row 0 fills bytes 3-7 and row
        // 1 bytes 8-12, with the key's length at byte 11.
        var secondRowCut = TableFile.Encode(new LOCALIZE_WORD_ARRAY { rows = { Word("a"), Word("b") } });
        secondRowCut[^2] = 0x05; // the second row's key claims more bytes than the row holds
        return new TheoryData<byte[], string>
        {
            { [], "the file is empty" },
            { [0, 0], "shorter than its 3-byte header" },
            { good[..(good.Length - 4)], "field 1 at byte 3 claims" },
            { [0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], "a field key at byte 3" },
            { [0, 0, 0, 0x0A, 0xF0, 0xFF, 0xFF, 0xFF, 0x07, 0x0A], "field 1 at byte 3 claims 2147483632 bytes where 1 remain" },
            { [0, 0, 0, 0x0F, 0x01], "invalid wire type 7" },
            { [0, 0, 0, 0x0A, 0x02, 0x08, 0x96], "row 0 (bytes 3-6) does not decode as LOCALIZE_WORD" },
            { secondRowCut, "row 1 (bytes 8-12)" },
        };
    }

    /// <summary>
    /// The broken words table and a good second table load together. Only one error may be logged,
    /// and the second table, progress and completion must be unaffected.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_table_file_leaves_the_table_empty_logs_the_fault_and_loading_goes_on(byte[] file, string expectedFault)
    {
        m_Folder.Write(WordsAsset, file);
        WriteTestRows((7, "seven"));
        var words = new LocalizeWordTableManager(m_Loader);
        var testRows = new TestRowTableManager(m_Loader);
        var completed = 0;
        var progress = new List<float>();

        RunToEnd(() => completed++, progress.Add, 0);

        Assert.Empty(words.GetDictionary());
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains(WordsAsset, error, StringComparison.Ordinal);
        Assert.Contains(expectedFault, error, StringComparison.Ordinal);
        Assert.Equal("seven", testRows.TryGetValue(7)!.name);
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
    }

    /// <summary>
    /// A missing file is logged as a warning, unlike a broken one, and still counts as handled so
    /// that completion can come.
    /// </summary>
    [Fact]
    public void A_missing_table_file_leaves_the_table_empty_and_loading_ends()
    {
        WriteTestRows((1, "one"));
        var words = new LocalizeWordTableManager(m_Loader);
        var testRows = new TestRowTableManager(m_Loader);
        var completed = 0;

        RunToEnd(() => completed++, null, 0);

        Assert.Empty(words.GetDictionary());
        Assert.True(testRows.HasKey(1));
        Assert.Equal(1, completed);
        Assert.Contains(m_Log.Warnings, w => w.Contains(WordsAsset, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_table_source_every_table_ends_empty_with_an_error()
    {
        m_Loader.Source = null;
        var words = new LocalizeWordTableManager(m_Loader);
        var completed = 0;

        RunToEnd(() => completed++, null, 0);

        Assert.Equal(1, completed);
        Assert.Empty(words.GetDictionary());
        Assert.Contains(m_Log.Errors, e => e.Contains(WordsAsset, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0 })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[] { 0x0A, 0xFF, 0x12 })]
    public void The_first_three_bytes_are_ignored(byte[] header)
    {
        var file = TableFile.Encode(new LOCALIZE_WORD_ARRAY { rows = { Word("a", "A") } });
        // Overwrites the header in place and leaves the rows untouched. The last case would read
        // as the start of a row if the header were parsed.
        header.CopyTo(file, 0);
        m_Folder.Write(WordsAsset, file);
        var words = new LocalizeWordTableManager(m_Loader);

        RunToEnd(null, null, 0);

        Assert.Equal("A", words.TryGetValue("a")!.en);
        Assert.Empty(m_Log.Errors);
    }

    /// <summary>
    /// Rows without a key share the empty key, so the second one counts as a repeat. Each repeat
    /// logs the row type and the key, which is why the first message ends at the colon.
    /// </summary>
    [Fact]
    public void Rows_with_one_key_keep_the_first_and_report_the_repeat()
    {
        WriteWords(Word(null, "first"), Word(null, "second"), Word("a", "A1"), Word("a", "A2"));
        var words = new LocalizeWordTableManager(m_Loader);

        RunToEnd(null, null, 0);

        Assert.Equal("first", words.TryGetValue("")!.en);
        Assert.Equal("A1", words.TryGetValue("a")!.en);
        Assert.Equal(["LOCALIZE_WORD键值重复:", "LOCALIZE_WORD键值重复:a"], m_Log.Errors);
    }

    /// <summary>
    /// The message type keeps its rows in a field called items instead of rows, so the manager
    /// finds nothing to add. It reports this and still ends its load.
    /// </summary>
    [Fact]
    public void A_table_message_without_rows_is_reported_and_the_table_stays_empty()
    {
        m_Folder.Write(TableFile.AssetName<TEST_ROW>(), TableFile.Encode(new NO_ROWS_ARRAY { items = { new TEST_ROW { id = 1 } } }));
        var table = new NoRowsTableManager(m_Loader);
        var completed = 0;

        RunToEnd(() => completed++, null, 0);

        Assert.Empty(table.GetDictionary());
        Assert.Equal(1, completed);
        Assert.Equal([$"{typeof(NO_ROWS_ARRAY).FullName} does not has rows{typeof(int).FullName} exist!"], m_Log.Errors);
    }

    [Fact]
    public void A_reload_replaces_the_rows_and_completes_again()
    {
        WriteWords(Word("a", "old"), Word("b", "B"));
        var words = new LocalizeWordTableManager(m_Loader);
        var progress = new List<float>();
        var completed = 0;
        RunToEnd(() => completed++, progress.Add, 0);

        WriteWords(Word("a", "new"));
        // The second run must start its count again from zero; a finished count carried over would
        // push progress above 1.
        RunToEnd(() => completed++, progress.Add, 0);

        Assert.Equal(2, completed);
        Assert.Equal("new", words.TryGetValue("a")!.en);
        Assert.False(words.HasKey("b"));
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Empty(m_Log.Errors);
    }

    /// <summary>
    /// On a first load a broken file leaves the table empty, but on a reload the old rows stay, so
    /// existing rows may only be replaced once the new file has decoded.
    /// </summary>
    [Fact]
    public void A_reload_from_a_broken_file_keeps_the_rows_already_loaded()
    {
        WriteWords(Word("a", "A"));
        var words = new LocalizeWordTableManager(m_Loader);
        RunToEnd(null, null, 0);

        // Written under the same name as the good file so that it replaces it. The row claims 0x40
        // = 64 bytes and none follow.
        m_Folder.Write(WordsAsset + ".bytes", [0, 0, 0, 0x0A, 0x40]);
        RunToEnd(null, null, 0);

        Assert.Equal("A", words.TryGetValue("a")!.en);
        Assert.Single(m_Log.Errors);
    }

    /// <summary>
    /// Without tables no table end is reported, so full progress is sent once, not twice.
    /// </summary>
    [Fact]
    public void With_no_tables_the_load_completes_at_full_progress()
    {
        var progress = new List<float>();
        var completed = 0;

        RunToEnd(() => completed++, progress.Add, 0);

        Assert.Equal(1, completed);
        Assert.Equal([1f], progress);
    }

    [Fact]
    public void A_load_requested_while_one_runs_is_refused()
    {
        var source = new MemoryTableSource { Deferred = true };
        m_Loader.Source = source;
        _ = new LocalizeWordTableManager(m_Loader);
        var completed = new List<string>();

        m_Loader.LoadTables(() => completed.Add("first"), null, 0);
        // The first load is still waiting for its file, so this request is dropped together with
        // its callback, and only a warning is logged.
        m_Loader.LoadTables(() => completed.Add("second"), null, 0);
        source.AnswerPending();
        while (m_Loader.Step()) { }

        Assert.Equal(["first"], completed);
        Assert.Single(m_Log.Warnings, w => w.Contains("already loading", StringComparison.Ordinal));
    }

    /// <summary>A manager that only notes when it is started and ends at once.</summary>
    private sealed class RecordingTblMgr(Action onLoad) : ITblMgr
    {
        private readonly List<Action> m_Handled = new();

        public void LoadRes()
        {
            // The callbacks run inside LoadRes, so the loader sees this table as finished before
            // the call returns.
            onLoad();
            foreach (var callback in m_Handled) callback();
        }

        public void SetHandledCallback(Action callback) => m_Handled.Add(callback);
    }
}
