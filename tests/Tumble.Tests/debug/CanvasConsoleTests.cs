/*
 * Exercises the in-game console through ConsoleWorld: which messages it receives, how type, tag
 * and word filters choose the shown rows, and how keys, taps and control buttons drive it. Input
 * and messages from other threads take effect when the host steps, so tests act, step, and then
 * read the panel. Two tests go further: one boots the menu through MenuPlay to check the filter
 * hint's language, and one builds many worlds to check that their consoles can be collected.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Engine.UI;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.debug;

/// <summary>
/// Shares the collection with the other world-based tests, so they do not run in parallel over the
/// same static engine state.
/// </summary>
[Collection("Static")]
public class CanvasConsoleTests
{
    [Fact]
    public void Every_engine_log_line_reaches_the_console_with_its_kind_and_lines_of_other_threads_arrive_at_the_next_frame()
    {
        using var w = new ConsoleWorld();
        // The LogError call below would otherwise count as an unexpected error of this world; the
        // ERR: prefix is part of the logged text.
        w.World.ExpectError("ERR:broken");
        Log.Info("plain line");
        Log.Warning("careful");
        Debug2.LogError("broken");
        var t = new Thread(() => Log.Info("from a worker"));
        t.Start();
        // Joining first guarantees that the worker's line has been handed over before the step
        // that should deliver it.
        t.Join();
        w.Host.Step();

        var infos = w.Panel.m_AllLogs;
        Assert.Contains(infos, i => i.m_Msg == "plain line" && i.m_LogType == Enum_LogType.Inf);
        Assert.Contains(infos, i => i.m_Msg == "careful" && i.m_LogType == Enum_LogType.War);
        Assert.Contains(infos, i => i.m_Msg.StartsWith("ERR:broken", StringComparison.Ordinal) && i.m_LogType == Enum_LogType.Err);
        Assert.Contains(infos, i => i.m_Msg == "from a worker");
    }

    [Fact]
    public void The_type_filter_and_the_words_separated_by_a_semicolon_choose_what_the_list_shows()
    {
        using var w = new ConsoleWorld();
        w.Open();
        // Drops whatever was logged while the world was built, so the counts and the row index
        // below start from zero.
        w.Panel.ClearLogs();
        w.Console.LogInfo("Alpha starts");
        w.Console.LogWarn("beta warns");
        w.Console.LogError("gamma fails");
        w.Console.LogInfo("delta idles");
        w.Host.Step();
        Assert.Equal(4, w.Panel.Shown.Count);

        // The text splits at the semicolon into two words, trimmed and compared without regard to
        // case; a message passes if it contains either one.
        w.Type(w.Panel.m_InputField!, "alpha; BETA");
        Assert.Equal(["Alpha starts", "beta warns"], w.ShownBodies());

        // The type filter applies on top of the words: of the two messages left, only the warning
        // remains.
        w.Panel.m_TypeDropdown!.value = (int)Enum_LogType.War;
        Assert.Equal(["beta warns"], w.ShownBodies());

        w.Panel.m_InputField!.text = "";
        w.Panel.m_TypeDropdown.value = (int)Enum_LogType.All;
        Assert.Equal(4, w.Panel.Shown.Count);
        // The fifth message has index 4. The grid creates rows only for what is in view, so
        // finding that row shows that the list scrolled to its end.
        w.Console.LogInfo("epsilon");
        w.Host.StepFrames(3);
        // Following the end: the newest message has a row.
        Assert.Contains(w.Panel.m_Grid!.itemList, r => r.gridIdx == 4 && r.Info!.m_Msg == "epsilon");
    }

    [Fact]
    public void A_console_left_running_keeps_only_its_newest_records_and_the_filtered_list_follows()
    {
        using var w = new ConsoleWorld();
        w.Open();
        w.Panel.ClearLogs();
        w.Type(w.Panel.m_InputField!, "odd");
        // More than twice the limit, so old records must be dropped while messages arrive. The
        // total is even, so the last index, total - 1, is odd and the newest message passes the
        // filter.
        int total = PebbleLogPanel.MaxRecords * 2 + 124;
        for (int i = 0; i < total; i++) w.Console.LogInfo((i % 2 == 1 ? "odd " : "even ") + i);
        w.Host.Step();

        var all = w.Panel.m_AllLogs;
        // The lower bound leaves room for dropping up to 100 records at a time, so the count need
        // not sit exactly at the limit.
        Assert.InRange(all.Count, PebbleLogPanel.MaxRecords - 100, PebbleLogPanel.MaxRecords);
        Assert.Equal("odd " + (total - 1), all[^1].m_Msg);
        // The shown list is exactly the kept records that pass the filter, in order.
        Assert.Equal(all.Where(w.Panel.Passes).Select(i => i.m_Msg), w.Panel.Shown.Select(i => i.m_Msg));
        Assert.All(w.Panel.Shown, i => Assert.StartsWith("odd", i.m_Msg, StringComparison.Ordinal));
    }

    /// <summary>
    /// Row by row: a warning fails an Inf filter; an All filter lets it through; Tag1 fails a Tag0
    /// filter; a message tagged All passes a Tag0 filter. Both the type and the tag have to match.
    /// </summary>
    [Theory]
    [InlineData(Enum_LogType.War, Enum_LogType.Inf, Enum_LogTag.All, Enum_LogTag.All, false)]
    [InlineData(Enum_LogType.War, Enum_LogType.All, Enum_LogTag.All, Enum_LogTag.All, true)]
    [InlineData(Enum_LogType.War, Enum_LogType.War, Enum_LogTag.Tag1, Enum_LogTag.Tag0, false)]
    [InlineData(Enum_LogType.War, Enum_LogType.War, Enum_LogTag.All, Enum_LogTag.Tag0, true)]
    public void A_message_passes_when_its_kind_and_tag_match_the_filters_or_either_side_is_any(
        Enum_LogType type, Enum_LogType typeFilter, Enum_LogTag tag, Enum_LogTag tagFilter, bool passes)
    {
        using var w = new ConsoleWorld();
        w.Console.m_CurLogType = typeFilter;
        w.Console.m_CurLogTag = tagFilter;
        Assert.Equal(passes, w.Console.AddLogCheck(type, tag));
    }

    [Fact]
    public void Tapping_a_row_shows_its_whole_text_in_its_colour_in_the_detail_panel()
    {
        using var w = new ConsoleWorld();
        // Logged while the console is still closed, so the row found below also shows that records
        // are kept and displayed on opening.
        w.Console.LogError("first line\nsecond line\nthird line");
        w.Open();
        var row = w.Panel.m_Grid!.itemList.Single(r => r.Info?.m_Msg.StartsWith("first line", StringComparison.Ordinal) == true);
        w.TapOn(row.GameObject);

        var detail = w.Console.m_DetailPanel!;
        // The same object, not a copy, is handed from the row to the detail panel.
        Assert.Same(row.Info, detail.Selected);
        Assert.Contains("third line", detail.m_Text!.text, StringComparison.Ordinal);
        Assert.Equal(Color.Red, detail.m_Text.color);
    }

    [Fact]
    public void F1_toggles_the_console_and_the_backquote_does_too_unless_a_text_field_has_the_keyboard()
    {
        using var w = new ConsoleWorld();
        Assert.False(w.Console.IsLogShown);
        w.Host.PressKey(Key.F1);
        w.Host.Step();
        Assert.True(w.Console.IsLogShown);
        Assert.True(w.Console.m_FloatBtn!.ActiveSelf);

        // Tapping the field to type gives it the keyboard, so the backquote that follows belongs
        // to the text and must not close the console.
        w.Type(w.Panel.m_InputField!, "x");
        w.Host.PressKey(Key.OemTilde);
        w.Host.Step();
        Assert.True(w.Console.IsLogShown);

        // Once the field gives up the keyboard, the same key toggles the console again.
        w.Panel.m_InputField!.DeactivateInputField();
        w.Host.PressKey(Key.OemTilde);
        w.Host.Step();
        Assert.False(w.Console.IsLogShown);
    }

    [Fact]
    public void While_a_text_field_has_the_keyboard_the_keys_that_type_are_not_the_games()
    {
        using var w = new ConsoleWorld();
        w.Open();
        w.Type(w.Panel.m_InputField!, "r ");
        // Both keys are game controls and characters as well; while the field is being edited they
        // must act only as characters.
        foreach (var key in new[] { Key.R, Key.Space })
        {
            w.Host.PressKey(key);
            w.Host.Step();
            Assert.False(ControlBindings.Current.Down(ControlAction.Restart) || ControlBindings.Current.Down(ControlAction.Tap), key + " reached the game");
        }
        // A key that types nothing still works.
        w.Host.PressKey(Key.F1);
        w.Host.Step();
        Assert.True(ControlBindings.Current.Down(ControlAction.Console));
        w.Panel.m_InputField!.DeactivateInputField();
        // The same key reaches the game after the field is released, which proves that the earlier
        // silence came from the field and not from a missing binding.
        w.Host.PressKey(Key.R);
        w.Host.Step();
        Assert.True(ControlBindings.Current.Down(ControlAction.Restart));
    }

    [Fact]
    public void Switching_receiving_off_drops_messages_and_the_notices_reach_the_screen_and_system_log_but_not_the_file()
    {
        using var w = new ConsoleWorld();
        w.Console.Set(true, true, true, false);
        w.Open();
        var button = w.Console.m_CtrPanel!.Find("ReceiveMsg")!;
        // Receiving goes off with this tap, yet the notice about it must still appear in the list;
        // only the ordinary message after it is dropped.
        w.TapOn(button.GameObject);
        Assert.False(w.Console.m_ReceiveMsg);
        Assert.Equal(Color.White, button.m_Text!.color);
        w.Console.LogInfo("dropped");
        w.TapOn(button.GameObject);
        Assert.Equal(Color.Green, button.m_Text.color);
        w.Console.LogInfo("kept");
        w.Host.Step();

        var bodies = w.Panel.m_AllLogs.Select(i => i.m_Msg).ToList();
        Assert.Contains("关闭接收消息", bodies);
        Assert.Contains("开启接收消息", bodies);
        Assert.DoesNotContain("dropped", bodies);
        // World.Entries stands for the system log, which receives the notice as well as the screen
        // does.
        Assert.Contains(w.World.Entries, e => e.Message == "开启接收消息");
        var file = File.ReadAllText(PebbleDebugCanvas.OwnLogFilePath);
        Assert.Contains("kept", file, StringComparison.Ordinal);
        // This fragment occurs in both the off and the on notice, so one check covers both.
        Assert.DoesNotContain("接收消息", file, StringComparison.Ordinal);
    }

    [Fact]
    public void The_trace_level_control_steps_through_its_three_levels_and_a_simple_trace_stops_at_the_engine()
    {
        using var w = new ConsoleWorld();
        w.Open();
        var button = w.Console.m_CtrPanel!.Find("TraceLev")!;
        // The first tap gives Simple, the second Full and the third None. Full is never read from
        // the field; the notice checked at the end is its evidence.
        w.TapOn(button.GameObject);
        Assert.Equal(TraceLev.Simple, w.Console.m_TraceLev);
        Assert.Equal(PebbleDebugCanvas.Cyan, button.m_Text!.color);
        w.Console.LogInfo("traced");
        var traced = w.Panel.m_AllLogs.Last(i => i.m_Msg == "traced");
        // The calling method's name must be in the trace, so shortening it at the engine's frames
        // may not remove the caller.
        Assert.Contains(nameof(The_trace_level_control_steps_through_its_three_levels_and_a_simple_trace_stops_at_the_engine), traced.m_Trace, StringComparison.Ordinal);
        w.TapOn(button.GameObject);
        w.TapOn(button.GameObject);
        Assert.Equal(TraceLev.None, w.Console.m_TraceLev);
        Assert.Contains(w.Panel.m_AllLogs, i => i.m_Msg == "调整堆栈等级为（非MessageReceived模式才有效）：Full");
    }

    /// <summary>
    /// The filter's hint is a static text of the console layout, built with the first scene before the words table
    /// has loaded. Opened during start-up it reads the packed words (the source text without them), and the
    /// table's once start-up has loaded it, while the console stays open; opened on the title it reads the table's.
    /// The process starts as a real one does: no words table loaded yet.
    /// </summary>
    [Theory]
    [InlineData("en-US", false, true, null, "Filter a;b")]
    [InlineData("en-US", true, true, "Filter a;b", "Filter a;b")]
    [InlineData("en-US", true, false, "过滤 a;b", "Filter a;b")]
    [InlineData("zh-TW", true, true, "過濾 a;b", "過濾 a;b")]
    [InlineData("zh-CN", true, true, "过滤 a;b", "过滤 a;b")]
    public void The_filter_hint_reads_the_players_language_whenever_the_console_is_opened(
        string language, bool openDuringStartup, bool packedWords, string? expectedDuringStartup, string expected)
    {
        // Looked up on each use, because the console does not exist until MenuPlay has built its
        // world.
        static PebbleDebugCanvas Console() => PebbleDebugCanvas.Instance;
        static Text Hint() => Assert.IsType<Text>(Console().m_LogPanel!.m_InputField!.placeholder);
        // Both singletons outlive a world, so tables loaded by an earlier test would make the
        // start-up check below meaningless.
        TblLoader.ResetInstance();
        LocalizeWordTableManager.ResetInstance();
        var culture = System.Globalization.CultureInfo.GetCultureInfo(language);
        string? duringStartup = null;
        // Passing null for the packed words leaves start-up with only the source text. The third
        // case shows it: the hint reads 过滤 a;b during start-up and Filter a;b once the table is
        // in.
        using var p = new MenuPlay(language, [HudPlay.Level()],
            prepare: _ => VexLocalize.Instance = new VexLocalize(culture, packedWords ? BuiltinResources.Current : null, LocalizeWordTableManager.Instance),
            booted: () =>
            {
                if (!openDuringStartup) return;
                Console().ShowOrHideLog();
                // Proves that the hint read next cannot have come from the words table.
                Assert.Empty(LocalizeWordTableManager.Instance.GetDictionary());
                duringStartup = Hint().text;
            });
        Assert.Equal(expectedDuringStartup, duringStartup);
        // A console opened during start-up is still open here, and F1 would close it; the key is
        // pressed only in the case that kept it shut.
        if (!Console().IsLogShown) p.Key(Key.F1);
        Assert.True(Console().IsLogShown);
        Assert.NotEmpty(LocalizeWordTableManager.Instance.GetDictionary());
        Assert.Equal(expected, Hint().text);
        Assert.True(Hint().Enabled);

        // Closed and opened again: translated from the source text, not from its own translation.
        p.Key(Key.F1);
        p.Key(Key.F1);
        Assert.Equal(expected, Hint().text);
    }

    /// <summary>
    /// The game is booted again and again in one process (tests, the solver's thousands of runs): each console's
    /// records are its world's and go with it, and no console of an earlier world hears the lines of a later one.
    /// </summary>
    [Fact]
    public void A_console_keeps_only_its_own_worlds_records_and_they_go_with_the_world()
    {
        const int Worlds = 12;
        var panels = new List<WeakReference>();
        // Only weak references are kept, so this list cannot itself hold a panel in memory.
        for (int i = 0; i < Worlds; i++) panels.Add(OneWorldWithItsConsole(i));
        // Repeated because finalizers can release further objects, which only a later collection
        // can then reclaim.
        for (int k = 0; k < 3; k++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var kept = panels.Select(r => r.Target).OfType<PebbleLogPanel>().ToArray();
        // One panel may still be reachable through what the last world left behind, but it must
        // hold no records; a second one would mean that consoles pile up.
        Assert.True(kept.Length <= 1, kept.Length + " consoles of earlier worlds are still reachable");
        Assert.All(kept, p => Assert.Empty(p.m_AllLogs));
    }

    /// <summary>
    /// Kept out of line so that its locals vanish with its stack frame. Inlined into the loop, they
    /// could keep a panel reachable during the collection and fail the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference OneWorldWithItsConsole(int index)
    {
        using var w = new ConsoleWorld();
        Log.Info("world " + index);
        w.Host.Step();
        // Exactly one line, its own: an extra one would mean that records of another world had
        // been carried over.
        Assert.Equal(["world " + index], w.Panel.m_AllLogs.Select(i => i.m_Msg).Where(m => m.StartsWith("world ", StringComparison.Ordinal)));
        return new WeakReference(w.Panel);
    }
}
