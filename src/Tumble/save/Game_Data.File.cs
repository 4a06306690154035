using Tumble.Engine;

namespace Tumble;

public sealed partial class Game_Data
{
    public const string SaveFileName = "Tumble.save";

    private string lastSaveTag = "";
    private double lastSaveRealTime;

    /// <summary>The save file in the persistent data folder (the doubled separator is harmless and kept as it always was).</summary>
    public static string saveFileFullPath => AppPaths.PersistentDataPath + "//" + SaveFileName;

    /// <summary>The tag of the last <see cref="DoSave(string, bool)"/> of this record, and the real time it ran.</summary>
    public string LastSaveTag => lastSaveTag;
    public double LastSaveRealTime => lastSaveRealTime;

    public static bool ExistsSaveFile() => File.Exists(saveFileFullPath);

    public static void DeleteSaveFile() => File.Delete(saveFileFullPath);

    /// <summary>
    /// Start-up: reads the save file (or takes a new record), asks the cloud store for its copy, and fills the new
    /// record's lists. An unreadable file is moved aside, not overwritten, before a new record takes its place.
    /// </summary>
    public static void LoadSaveFile()
    {
        Game.CurGameData = ReadSaveFile();
        CloudStore.GetData(CloudDataName, LoadFile);
        Game.CurGameData.Init();
    }

    /// <summary>
    /// Writes the record to the save file (atomically: the old file stays whole until the new one is on the disk)
    /// and hands its hexadecimal text to the cloud store. A failure to write the file is passed on to the caller,
    /// and the cloud copy is then left as it was.
    /// </summary>
    public void DoSave(string tag, bool checkTag = false) => DoSave(tag, checkTag, null);

    /// <param name="wrapFileStream">Sees the bytes on their way to the disk (tests cut the write short here).</param>
    internal void DoSave(string tag, bool checkTag, Func<Stream, Stream>? wrapFileStream)
    {
        _ = checkTag;
        lastSaveTag = tag ?? "";
        lastSaveRealTime = Time.RealtimeSinceStartup;
        var bytes = Encode();
        AtomicFile.Write(saveFileFullPath, stream => stream.Write(bytes), wrapFileStream);
        CloudStore.SetData(CloudDataName, HexText.Bytes2String(bytes));
    }

    private static Game_Data ReadSaveFile()
    {
        var path = saveFileFullPath;
        if (!File.Exists(path)) return new Game_Data();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return SetAsideBrokenFile(path, "could not be read: " + ex.Message);
        }
        // An empty message decodes as a blank record, but no save ever writes one: it is a cut-off file.
        if (bytes.Length == 0) return SetAsideBrokenFile(path, "is empty");
        return TryDecode(bytes, out var record, out var error)
            ? record
            : SetAsideBrokenFile(path, "could not be decoded: " + error);
    }

    private static Game_Data SetAsideBrokenFile(string path, string reason)
    {
        var aside = AtomicFile.MoveAside(path);
        Log.Error($"save file {path} {reason}; " +
                  (aside is null ? "it could not be moved aside" : "kept as " + aside) + "; starting from a new record");
        return new Game_Data();
    }
}
