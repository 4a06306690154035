namespace Tumble.Engine;

/// <summary>Why a folder or a file in it cannot be written.</summary>
public enum StorageFault
{
    None,
    /// <summary>Read-only, or the user may not write there.</summary>
    NoPermission,
    /// <summary>The path, or a folder on the way to it, is a plain file.</summary>
    NotAFolder,
    DiskFull,
    Other,
}

/// <summary>The outcome of preparing a data folder: usable, or the fault and the system's own words for it.</summary>
public sealed record DataFolderState(string Path, StorageFault Fault, string Detail)
{
    public bool Usable => Fault == StorageFault.None;
}

/// <summary>Prepares a data folder: creates it when missing and tells, without throwing, when it cannot be had.</summary>
public static class DataFolder
{
    public static DataFolderState Prepare(string path)
    {
        try
        {
            if (File.Exists(path)) return new DataFolderState(path, StorageFault.NotAFolder, "a file of that name is in the way");
            Directory.CreateDirectory(path);
            return new DataFolderState(path, StorageFault.None, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderState(path, Classify(ex, path), ex.Message);
        }
    }

    /// <summary>The kind of fault behind a failed file operation on <paramref name="folder"/> or a file in it.</summary>
    public static StorageFault Classify(Exception ex, string folder)
    {
        const int eperm = 1, eexist = 17, enotdir = 20, enospc = 28, erofs = 30, edquot = 122;
        if (ex is UnauthorizedAccessException) return StorageFault.NoPermission;
        if (ex is not IOException io) return StorageFault.Other;
        // The system's error numbers do not always reach the exception; a file on the way is plain to see.
        if (FileOnTheWay(folder)) return StorageFault.NotAFolder;
        return (io.HResult & 0xFFFF) switch
        {
            eperm or erofs => StorageFault.NoPermission,
            eexist or enotdir => StorageFault.NotAFolder,
            enospc or edquot => StorageFault.DiskFull,
            _ => StorageFault.Other,
        };
    }

    private static bool FileOnTheWay(string folder)
    {
        try
        {
            for (var dir = Path.GetFullPath(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (File.Exists(dir)) return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { }
        return false;
    }
}
