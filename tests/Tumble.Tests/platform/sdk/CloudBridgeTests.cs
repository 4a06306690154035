/*
 * Checks the cloud calls of the SDK manager. A read or write leaves its callback waiting under the
 * data name, and the native side answers later with a text message of the form name-payload, which
 * the manager splits to find the callback. SilentCloudSdk only records what it is asked, so those
 * tests send the answer messages by hand, while DesktopVexSDKImpl answers from a folder. The last
 * test runs the game's save through the whole chain.
 */
using Brindle;
using Tumble.Tests.save;
using Xunit;

namespace Tumble.Tests.platform.sdk;

[Collection("Static")]
public sealed class CloudBridgeTests
{
    [Fact]
    public void Without_a_native_SDK_reads_get_nothing_and_writes_false_at_once_and_an_empty_callback_is_fine()
    {
        using var w = new SdkWorld(sdk: null);
        var answers = new List<object?>();

        Assert.False(w.Manager.VexSDK_IsiCloudUseful());
        w.Manager.VexSDK_SetData("Tumble", "00", null);
        w.Manager.VexSDK_SetData("Tumble", "00", ok => answers.Add(ok));
        w.Manager.VexSDK_GetData("Tumble", text => answers.Add(text));

        // Both answers are there as soon as the calls return: false for the write, null for the
        // read. The write with a null callback adds nothing.
        Assert.Equal([false, null], answers);
        // With no SDK no message will ever come, so a callback left in the dictionary would wait
        // for good.
        Assert.Empty(w.Manager.VexSDK_SetDataCallbackDic);
        Assert.Empty(w.Errors);
    }

    public static TheoryData<string, string, bool?> WriteAnswers() => new()
    {
        // message, what the write callback gets (none: not called)
        { "Tumble-TRUE", "", true },
        { "Tumble-true", "lower case is not success", false },
        { "Tumble-", "empty payload", false },
        { "Tumble-FALSE", "", false },
        { "Other-TRUE", "another name: ignored", null },
        { "TumbleTRUE", "no separator: logged and ignored", null },
        { "", "empty: logged and ignored", null },
    };

    [Theory]
    [MemberData(nameof(WriteAnswers))]
    public void A_write_answer_calls_the_waiting_callback_once_with_true_only_for_TRUE(string message, string why, bool? expected)
    {
        _ = why;
        var sdk = new SilentCloudSdk();
        // Declared for each row, though only the two messages without a dash log this error.
        using var w = new SdkWorld(sdk).ExpectError("SetDataCallback");
        var answers = new List<bool>();
        w.Manager.VexSDK_SetData("Tumble", "0A0B", answers.Add);
        Assert.Equal(["set Tumble=0A0B"], sdk.Calls);

        w.Manager.VexSDK2Game_SetDataCallback(message);
        // The same answer again finds no callback waiting, so the list holds one entry at most.
        w.Manager.VexSDK2Game_SetDataCallback(message);

        Assert.Equal(expected is bool b ? [b] : [], answers);
        // "TumbleTRUE" is logged at both sends, hence 2. "Other-TRUE" is well formed and merely
        // has nobody waiting, hence 0.
        bool malformed = !message.Contains('-', StringComparison.Ordinal);
        Assert.Equal(malformed ? 2 : 0, w.Errors.Count(e => e.Contains("without '-'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_read_answer_goes_to_the_latest_callback_of_its_name_once_and_keeps_every_dash_after_the_first()
    {
        var sdk = new SilentCloudSdk();
        using var w = new SdkWorld(sdk);
        var first = new List<string?>();
        var second = new List<string?>();

        w.Manager.VexSDK_GetData("Tumble", first.Add);
        w.Manager.VexSDK_GetData("Tumble", second.Add);
        // Split at the first dash, this gives the name Tumble and the payload AB-CD. The second
        // read replaced the first one's callback, so only that list is filled, and the EF message
        // then reaches nobody.
        w.Manager.VexSDK2Game_GetDataCallback("Tumble-AB-CD");
        w.Manager.VexSDK2Game_GetDataCallback("Tumble-EF");

        Assert.Empty(first);
        Assert.Equal(["AB-CD"], second);
        // The native side is asked without a direct callback: the answer must come as a message.
        Assert.Equal(["get Tumble", "get Tumble"], sdk.Calls);
        // The name stays in the dictionary after its answer, so a key found there does not mean
        // that a read is still waiting.
        Assert.True(w.Manager.VexSDK_GetDataCallbackDic.ContainsKey("Tumble"));
    }

    [Fact]
    public void A_data_name_holding_the_separator_is_refused_at_once_rather_than_never_answered()
    {
        var sdk = new SilentCloudSdk();
        using var w = new SdkWorld(sdk).ExpectError("refused");
        var answers = new List<object?>();

        // An answer for this name would be split into Tum and a payload starting with ble, and
        // would miss its callback. Both calls therefore fail at once, and the SDK is not asked.
        w.Manager.VexSDK_GetData("Tum-ble", text => answers.Add(text));
        w.Manager.VexSDK_SetData("Tum-ble", "00", ok => answers.Add(ok));

        Assert.Equal([null, false], answers);
        Assert.Empty(sdk.Calls);
        Assert.Equal(2, w.Errors.Count(e => e.Contains("Tum-ble", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_desktop_SDK_stores_in_its_folder_and_answers_through_the_messages()
    {
        using var w = new SdkWorld(new DesktopVexSDKImpl(new FolderCloudStore())).ExpectError("refused to write");
        var answers = new List<object?>();

        Assert.True(w.Manager.VexSDK_IsiCloudUseful());
        w.Manager.VexSDK_GetData("Tumble", text => answers.Add(text));
        w.Manager.VexSDK_SetData("Tumble", "0A0B", ok => answers.Add(ok));
        w.Manager.VexSDK_GetData("Tumble", text => answers.Add(text));
        // A name the folder cannot hold is a failed write, said so.
        w.Manager.VexSDK_SetData("../x", "00", ok => answers.Add(ok));

        // A read before anything is stored gives empty text, unlike the null that a failed read
        // gives. The answers come in the order of the calls.
        Assert.Equal(["", true, "0A0B", false], answers);
        // No review page on the desktop: said so, nothing pretended.
        w.Manager.VexSDK_GoComment();
        Assert.Contains(w.Messages, m => m.Contains("no store review page", StringComparison.Ordinal));
        // The file is named after the data name and holds the text unchanged.
        Assert.Equal("0A0B", File.ReadAllText(Path.Combine(w.Root, FolderCloudStore.DefaultFolderName, "Tumble")));
    }

    [Fact]
    public void The_save_mirrors_itself_and_reads_its_cloud_copy_back_through_the_SDK_manager()
    {
        using var w = new SdkWorld(new DesktopVexSDKImpl(new FolderCloudStore()));
        // The cast reaches the folder store itself, so that a cloud copy can be planted without
        // going through the manager or the save code.
        var sdk = (DesktopVexSDKImpl)w.Manager.VexSDK!.sdk!;
        using var save = new SaveFolder(SDKCloudStore.Instance);

        // A first run writes the new record to the file and, as hexadecimal text, to the cloud folder.
        Game_Data.LoadSaveFile();
        Assert.Equal(HexText.Bytes2String(save.ReadSave()), File.ReadAllText(Path.Combine(save.Root, FolderCloudStore.DefaultFolderName, "Tumble")));

        // A cloud copy with a higher counter wins at the next start.
        var cloudRecord = SaveBytes.FullRecord(chapter: 7, tries: 3);
        sdk.Store.SetData("Tumble", HexText.Bytes2String(cloudRecord.Encode()));
        Game_Data.LoadSaveFile();

        Assert.Equal(7, Game.CurGameData.ChapterIndex);
        // The planted record has 3 tries and loading adds one, so 4 is right; chapter 7 shows that
        // the cloud copy was taken and not the local file.
        Assert.Equal(4, Game.CurGameData.TryCount);
        Assert.Empty(save.Errors);
    }
}
