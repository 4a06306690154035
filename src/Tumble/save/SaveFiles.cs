using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The save's three files in the persistent data folder: the save itself, its backup (the last save that was
/// written and read back whole) and its check file (<see cref="SaveCheck"/>). A save is written check file first,
/// then the save, then read back, and only then does the backup take it, so that at every moment of a write one
/// of the two holds a whole record that the check file vouches for.
/// </summary>
internal static class SaveFiles
{
    public static string SavePath => Path.Join(AppPaths.PersistentDataPath, Game_Data.SaveFileName);
    public static string BackupPath => Path.Join(AppPaths.PersistentDataPath, Game_Data.BackupFileName);
    public static string CheckPath => Path.Join(AppPaths.PersistentDataPath, Game_Data.CheckFileName);

    /// <summary>The names whose interrupted writes leave temporaries in the persistent data folder.</summary>
    public static readonly string[] FileNames = [Game_Data.SaveFileName, Game_Data.BackupFileName, Game_Data.CheckFileName];

    public static void Write(byte[] bytes, Func<Stream, Stream>? wrapSaveStream)
    {
        var check = ReadCheck(out _) ?? SaveCheck.Empty;
        AtomicFile.WriteAllBytes(CheckPath, check.With(SaveCheck.Entry.Of(bytes)).ToBytes());
        var save = SavePath;
        AtomicFile.Write(save, s => s.Write(bytes), wrapSaveStream);
        var back = File.ReadAllBytes(save);
        if (!back.AsSpan().SequenceEqual(bytes))
            throw new IOException($"the save file {save} read back differs from what was written ({back.Length} of {bytes.Length} bytes); the backup is kept as it was");
        AtomicFile.WriteAllBytes(BackupPath, bytes);
    }

    public static void DeleteAll()
    {
        foreach (var path in new[] { SavePath, BackupPath, CheckPath })
            File.Delete(path);
    }

    /// <summary>The check file, or null when there is none or it is not one (<paramref name="problem"/> then says why).</summary>
    public static SaveCheck? ReadCheck(out string problem)
    {
        problem = "";
        var path = CheckPath;
        try
        {
            if (!File.Exists(path)) return null;
            if (BoundedRead.ReadAllBytes(path, SaveCheck.MaxFileBytes, out var length) is not { } bytes)
            {
                problem = $"{path} is {length} bytes or more, more than a check file ever holds";
                return null;
            }
            var check = SaveCheck.Parse(bytes, out var error);
            if (check is null) problem = path + ": " + error;
            return check;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} could not be read: {ex.Message}";
            return null;
        }
    }

    public enum Verdict { Whole, Missing, Broken }

    /// <summary>
    /// Reads a save or its backup: whole when it is within the size a save may have, matches the check file (when
    /// there is one) and decodes within the bounds of a record. Otherwise <paramref name="problem"/> says why.
    /// </summary>
    public static Verdict Read(string path, SaveCheck? check, out Game_Data? record, out string problem)
    {
        record = null;
        problem = "";
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > Game_Data.MaxSaveBytes)
            {
                problem = $"is {stream.Length} bytes, more than the {Game_Data.MaxSaveBytes} a save may hold";
                return Verdict.Broken;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Verdict.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read: " + ex.Message;
            return Verdict.Broken;
        }
        // An empty message decodes as a blank record, but no save ever writes one: it is a cut-off file.
        if (bytes.Length == 0)
        {
            problem = "is empty";
            return Verdict.Broken;
        }
        if (check is not null && !check.Matches(bytes))
        {
            problem = $"does not match its check file {Game_Data.CheckFileName} ({bytes.Length} bytes): it was cut short or changed outside the game";
            return Verdict.Broken;
        }
        if (!Game_Data.TryDecode(bytes, out record, out var error))
        {
            problem = "could not be decoded: " + error;
            return Verdict.Broken;
        }
        return Verdict.Whole;
    }
}
