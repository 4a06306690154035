using Tumble.Engine;

namespace Tumble;

public sealed partial class Game_Data
{
    public const string SaveFileName = "Tumble.save";

    /// <summary>The last save that was written and read back whole; used when the save itself is broken.</summary>
    public const string BackupFileName = "Tumble.save.bak";

    /// <summary>Lengths and hashes of the last whole saves (<see cref="SaveCheck"/>).</summary>
    public const string CheckFileName = "Tumble.save.sum";

    private string lastSaveTag = "";
    private double lastSaveRealTime;

    /// <summary>The save file in the persistent data folder.</summary>
    public static string saveFileFullPath => SaveFiles.SavePath;

    /// <summary>The tag of the last <see cref="DoSave(string, bool)"/> of this record, and the real time it ran.</summary>
    public string LastSaveTag => lastSaveTag;
    public double LastSaveRealTime => lastSaveRealTime;

    public static bool ExistsSaveFile() => File.Exists(saveFileFullPath);

    /// <summary>Deletes the save with its backup and check file, so that the backup cannot bring it back.</summary>
    public static void DeleteSaveFile() => SaveFiles.DeleteAll();

    /// <summary>
    /// Start-up: reads the save file (or its backup when the save is broken, or takes a new record), asks the
    /// cloud store for its copy, and fills the new record's lists. An unreadable file is moved aside, not
    /// overwritten. Until the cloud store has answered, nothing is sent to it, and a new record is not written
    /// at all, so that a cloud copy can never be lost to a record that was made because the local one failed.
    /// </summary>
    public static void LoadSaveFile()
    {
        Game.CurGameData = ReadLocal(out var outcome);
        s_startup = new StartupLoad(outcome);
        CloudStore.GetData(CloudDataName, LoadFile);
        Game.CurGameData.Init();
    }

    /// <summary>
    /// Writes the record to the save file (atomically: the old file stays whole until the new one is on the disk,
    /// and the backup takes the new one only once it has been read back) and hands its hexadecimal text to the
    /// cloud store. A failure to write the file is passed on to the caller, and the cloud copy is then left as it was.
    /// </summary>
    public void DoSave(string tag, bool checkTag = false) => DoSave(tag, checkTag, null);

    /// <param name="wrapFileStream">Sees the bytes on their way to the disk (tests cut the write short here).</param>
    internal void DoSave(string tag, bool checkTag, Func<Stream, Stream>? wrapFileStream)
    {
        _ = checkTag;
        lastSaveTag = tag ?? "";
        lastSaveRealTime = Time.RealtimeSinceStartup;
        var bytes = Encode();
        SaveFiles.Write(bytes, wrapFileStream);
        if (s_startup is { } startup) startup.SaveAfterAnswer = true;
        else CloudStore.SetData(CloudDataName, HexText.Bytes2String(bytes));
    }

    /// <summary>
    /// Saves like <see cref="DoSave(string, bool)"/>, but a failure is reported once (folder and cause, and one
    /// message to the player) and play goes on with the record in memory. Every save the game makes goes here.
    /// </summary>
    public bool TrySave(string tag, bool checkTag = false)
    {
        try
        {
            DoSave(tag, checkTag);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFaults.Report(saveFileFullPath, ex, "save file");
            return false;
        }
    }

    /// <summary>How the start-up found the local record.</summary>
    private enum LocalOutcome { Loaded, FromBackup, New }

    private static Game_Data ReadLocal(out LocalOutcome outcome)
    {
        var check = SaveFiles.ReadCheck(out var checkProblem);
        if (checkProblem.Length > 0) Log.Warning($"save check file {checkProblem}; the save is read without it");
        var savePath = SaveFiles.SavePath;
        var save = SaveFiles.Read(savePath, check, out var record, out var saveProblem);
        if (save == SaveFiles.Verdict.Whole)
        {
            outcome = LocalOutcome.Loaded;
            return record!;
        }
        var saveNote = save == SaveFiles.Verdict.Broken ? $"save file {savePath} {saveProblem}; {KeptAside(savePath)}" : $"save file {savePath} is missing";

        var backupPath = SaveFiles.BackupPath;
        var backup = SaveFiles.Read(backupPath, check, out var backupRecord, out var backupProblem);
        if (backup == SaveFiles.Verdict.Whole)
        {
            var message = saveNote + $"; the backup {backupPath} is used instead";
            if (save == SaveFiles.Verdict.Broken) Log.Error(message);
            else Log.Warning(message);
            outcome = LocalOutcome.FromBackup;
            return backupRecord!;
        }
        outcome = LocalOutcome.New;
        if (save == SaveFiles.Verdict.Missing && backup == SaveFiles.Verdict.Missing) return new Game_Data();
        var backupNote = backup == SaveFiles.Verdict.Broken ? $"the backup {backupPath} {backupProblem}; {KeptAside(backupPath)}" : "no backup";
        Log.Error(saveNote + "; " + backupNote + "; starting from a new record (a cloud copy that decodes would take its place)");
        return new Game_Data();
    }

    private static string KeptAside(string path) =>
        AtomicFile.MoveAside(path) is { } aside ? "kept as " + aside : "it could not be moved aside";
}
