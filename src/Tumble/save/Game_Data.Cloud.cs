using Tumble.Engine;

namespace Tumble;

public sealed partial class Game_Data
{
    /// <summary>The data name of the save's copy in the cloud store.</summary>
    public const string CloudDataName = "Tumble";

    /// <summary>The prefix of the logged error when a cloud copy cannot be decoded ("failed to deserialise the save").</summary>
    public const string CloudDecodeFailedMessage = "存档加载反序列化失败：";

    /// <summary>Where the save's copy goes: the SDK manager's cloud storage, whatever native SDK answers there.</summary>
    public static ICloudStore CloudStore { get => Hooks.Current.CloudStore; set => Hooks.Current.CloudStore = value; }

    /// <summary>The record last read from the cloud copy.</summary>
    public static Game_Data? LocalGameData { get; set; }

    /// <summary>The start-up's wait for the cloud store's answer; null once it came (or outside start-up).</summary>
    private static StartupLoad? s_startup;

    private sealed class StartupLoad(LocalOutcome outcome)
    {
        /// <summary>No local record could be had: whatever the cloud holds is better than the blank one.</summary>
        public bool NewRecord { get; } = outcome == LocalOutcome.New;

        /// <summary>
        /// Something waits to be written once the cloud has answered: a save held back from it, a new record, or
        /// a record taken from the backup that the save file does not hold yet.
        /// </summary>
        public bool SaveAfterAnswer { get; set; } = outcome == LocalOutcome.FromBackup;
    }

    /// <summary>
    /// The cloud copy has arrived (null or empty: there is none). It replaces the current record when its copy
    /// counter is higher, or whatever its counter when the start-up found no usable local record; either way the
    /// current record's counter grows by one. A copy that does not decode, or is larger than any save, is logged
    /// and ignored.
    /// </summary>
    public static void LoadFile(string? dataValue)
    {
        var startup = s_startup;
        s_startup = null;
        bool replacedNew = false;
        if (!string.IsNullOrEmpty(dataValue))
        {
            if (TryReadCloudText(dataValue, out var cloud, out var error))
            {
                LocalGameData = cloud;
                bool localIsNew = startup?.NewRecord == true;
                if (localIsNew || Game.CurGameData.tryCount < cloud.tryCount)
                {
                    Game.CurGameData = cloud;
                    replacedNew = localIsNew;
                }
            }
            else
            {
                Log.Error(CloudDecodeFailedMessage + $"the cloud copy \"{CloudDataName}\" " + error);
            }
            Game.CurGameData.tryCount++;
        }
        bool listsMade = Game.CurGameData.FillLists();
        // A cloud copy that stood in for a failed local record goes to the file at once: left to the next save, a
        // restart before it would find the local record missing again.
        if (listsMade || replacedNew || startup?.SaveAfterAnswer == true) Game.CurGameData.TrySave("");
    }

    /// <summary>The maximum length of a cloud text: the hexadecimal of the largest save, with room for white space.</summary>
    public const int MaxCloudTextLength = MaxSaveBytes * 2 + 1024;

    private static bool TryReadCloudText(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Game_Data? record, out string error)
    {
        record = null;
        if (text.Length > MaxCloudTextLength)
        {
            error = $"is {text.Length} characters, more than the hexadecimal of the largest save a record may have ({MaxSaveBytes} bytes)";
            return false;
        }
        var bytes = HexText.String2Bytes(text);
        if (bytes is null)
        {
            error = $"is not hexadecimal text (empty, odd length or a non-hex digit; {text.Length} characters)";
            return false;
        }
        if (!TryDecode(bytes, out record, out var decodeError))
        {
            error = "could not be decoded: " + decodeError;
            return false;
        }
        error = "";
        return true;
    }
}
