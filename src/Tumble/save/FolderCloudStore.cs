using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The desktop stand-in for the cloud store: one file per data name in a folder (by default "cloud" under the
/// persistent data folder), each written atomically. Answers come back at once. Data names become file names, so
/// only plain names are taken; anything else is refused with a logged error rather than reaching outside the folder.
/// </summary>
public sealed class FolderCloudStore : ICloudStore
{
    public const string DefaultFolderName = "cloud";
    private const int MaxDataNameLength = 100;

    /// <summary>Far above any value the game stores (the largest save as hexadecimal text); a larger file is refused unread.</summary>
    public const int MaxValueBytes = 1024 * 1024;

    private readonly string? _folder;
    private string? _tidied;

    /// <param name="folder">The folder of the files; null follows the persistent data folder wherever it points.</param>
    public FolderCloudStore(string? folder = null) => _folder = folder;

    public string Folder => _folder ?? Path.Join(AppPaths.PersistentDataPath, DefaultFolderName);

    public void GetData(string dataName, Action<string?> callback)
    {
        callback(Read(dataName));
    }

    public void SetData(string dataName, string dataValue) => TrySetData(dataName, dataValue);

    /// <summary>As <see cref="SetData"/>, telling whether the text is on the disk (a refusal or failure is logged).</summary>
    public bool TrySetData(string dataName, string dataValue)
    {
        if (!IsPlainName(dataName))
        {
            Log.Error($"cloud store: refused to write the data name \"{dataName}\" (letters, digits, '_', '-' and '.' only, not leading '.')");
            return false;
        }
        var path = Path.Join(Folder, dataName);
        return WriteFaults.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(dataValue ?? ""), "cloud store value");
    }

    private string? Read(string dataName)
    {
        if (!IsPlainName(dataName))
        {
            Log.Error($"cloud store: refused to read the data name \"{dataName}\" (letters, digits, '_', '-' and '.' only, not leading '.')");
            return null;
        }
        var folder = Folder;
        RemoveStaleTemporaries(folder);
        var path = Path.Join(folder, dataName);
        if (!File.Exists(path)) return null;
        try
        {
            if (BoundedRead.ReadAllBytes(path, MaxValueBytes, out var length) is not { } bytes)
            {
                Log.Error($"cloud store: {path} is {length} bytes or more, more than any value it keeps ({MaxValueBytes}); not read");
                return null;
            }
            return System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cloud store: {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Every file in the folder is one of ours, so any temporary of a plain name left by a cut-short write goes, once per folder.</summary>
    private void RemoveStaleTemporaries(string folder)
    {
        if (_tidied == folder) return;
        _tidied = folder;
        AtomicFile.RemoveStaleTemporaries(folder, IsPlainName);
    }

    private static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxDataNameLength || name[0] == '.') return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }
}
