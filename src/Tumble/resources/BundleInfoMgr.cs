using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The resource version file: the version text, the package level taken in, and one <see cref="BundleInfo"/> per
/// bundle. Three copies meet at every start (server, package, persistent; see <see cref="ResLocations"/>); the
/// bundle manager reads them and the update writes the persistent one through <see cref="SaveData"/>.
/// Records are shared by reference: the update puts the server's <see cref="BundleInfo"/> objects into the local
/// list, so one record may sit in both.
/// </summary>
public sealed class BundleInfoMgr
{
    public const string m_VersionFileNameWithoutExtension = "ResVer";
    public const string m_VersionFileName = "ResVer.json";
    /// <summary>Pending changes at which <see cref="ChangeOrAddData"/> writes the file by itself.</summary>
    public const int AutoSaveChanges = 5;

    // Stored in the file, in this order.
    public string m_Version = "";
    public int m_CurPackageLev;
    public List<BundleInfo> m_InfoList = [];

    // Bookkeeping, not stored.
    public string m_PersistentDataPath = "";
    /// <summary>Changes not yet written.</summary>
    public int isDirty;

    /// <summary>A record for an installation where no version file was found anywhere.</summary>
    public static BundleInfoMgr CreateEmpty(string appVersion) => new() { m_Version = ResVersion.Initial(appVersion) };

    public List<BundleInfo> InfoList
    {
        get => m_InfoList;
        set
        {
            m_InfoList = value ?? [];
            isDirty++;
        }
    }

    public void SetPersistentDataPath(string path) => m_PersistentDataPath = path ?? "";

    /// <summary>Runs before the record is written to the persistent folder: what it names must be on the disk first.</summary>
    public Action? m_BeforeSave;

    /// <summary>Whether this record was made for the running application version (used for the persistent copy).</summary>
    public bool BelongsTo(string appVersion) => ResVersion.BelongsTo(m_Version, appVersion);

    /// <summary>The first record of that exact name, or null.</summary>
    public BundleInfo? Find(string name)
    {
        foreach (var info in m_InfoList)
            if (info is not null && string.Equals(info.name, name, StringComparison.Ordinal)) return info;
        return null;
    }

    /// <summary>The records of the given names, in the order of the names; names without a record are skipped.</summary>
    public List<BundleInfo> Names2Infos(IEnumerable<string>? names)
    {
        var result = new List<BundleInfo>();
        if (names is null) return result;
        foreach (var name in names)
        {
            var info = Find(name);
            if (info is not null) result.Add(info);
        }
        return result;
    }

    public void ChangePackageLev(int lev, bool trySave)
    {
        if (lev <= m_CurPackageLev) return;
        m_CurPackageLev = lev;
        isDirty++;
        if (trySave) SaveData(false);
    }

    /// <summary>
    /// Takes a record in: a new name is appended (the object itself), a known name takes the new hash and package
    /// level (other fields stay). With <paramref name="trySave"/> the file is written once
    /// <see cref="AutoSaveChanges"/> changes are pending; fewer wait for the next forced save.
    /// </summary>
    public void ChangeOrAddData(BundleInfo? info, bool trySave)
    {
        if (info is null) return;
        var found = Find(info.name);
        if (found is null)
        {
            m_InfoList.Add(info);
            isDirty++;
        }
        else if (!string.Equals(found.hash, info.hash, StringComparison.Ordinal) || found.packageLev != info.packageLev)
        {
            found.hash = info.hash;
            found.packageLev = info.packageLev;
            isDirty++;
        }
        if (trySave && isDirty >= AutoSaveChanges) SaveData(false);
    }

    /// <summary>
    /// Writes the record to the persistent folder (atomically, UTF-8 with a byte-order mark) when a change is
    /// pending or <paramref name="force"/> is set. A write that fails is logged and its changes stay pending, so the
    /// next save tries again; returns whether the file was written.
    /// </summary>
    public bool SaveData(bool force)
    {
        if (!force && isDirty <= 0) return false;
        var pending = isDirty;
        isDirty = 0;
        SortInfoList();
        if (string.IsNullOrEmpty(m_PersistentDataPath))
        {
            Log.Error($"{m_VersionFileName} not written: no persistent data folder was set for it");
            isDirty = Math.Max(pending, 1);
            return false;
        }
        var path = ResLocations.PersistentVersionFile(m_PersistentDataPath);
        try
        {
            m_BeforeSave?.Invoke();
            SaveTo(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path} could not be written: {ex.Message}; the changes stay pending");
            isDirty = Math.Max(pending, 1);
            return false;
        }
    }

    /// <summary>Writes the file as it stands (atomically, with a byte-order mark) to any path; the content tool uses it.</summary>
    public void SaveTo(string path) => AtomicFile.WriteAllBytes(path, ResVerJson.WithBom(ResVerJson.Write(this)));

    /// <summary>By package level, then by name in the current culture's order (ties broken by code point, so the file is stable).</summary>
    public void SortInfoList()
    {
        m_InfoList.RemoveAll(i => i is null);
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        var sorted = m_InfoList
            .OrderBy(i => i.packageLev)
            .ThenBy(i => i.name ?? "", Comparer<string>.Create((a, b) => culture.Compare(a, b, CompareOptions.None)))
            .ThenBy(i => i.name ?? "", StringComparer.Ordinal)
            .ToList();
        m_InfoList.Clear();
        m_InfoList.AddRange(sorted);
    }

    /// <summary>The compact JSON text, without a byte-order mark.</summary>
    public string ToJson() => System.Text.Encoding.UTF8.GetString(ResVerJson.Write(this));

    /// <summary>
    /// Reads a version file's bytes (with or without a byte-order mark). A fault is logged with
    /// <paramref name="source"/> and its place, and comes back in <paramref name="error"/> with a null result.
    /// </summary>
    public static BundleInfoMgr? Parse(ReadOnlySpan<byte> utf8, string source, out string? error) =>
        ResVerJson.TryRead(utf8, source, out error);

    /// <summary>Reads a version file's text, as a web answer delivers it.</summary>
    public static BundleInfoMgr? Parse(string? text, string source, out string? error)
    {
        text ??= "";
        if (text.StartsWith('\uFEFF')) text = text[1..];
        return ResVerJson.TryRead(System.Text.Encoding.UTF8.GetBytes(text), source, out error);
    }

    /// <summary>
    /// Reads a version file from disk. A missing file gives null with <paramref name="missing"/> set and nothing
    /// logged (a normal case for the persistent copy); a file that cannot be read or parsed is logged.
    /// </summary>
    public static BundleInfoMgr? ReadFile(string path, out bool missing, out string? error)
    {
        missing = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                missing = true;
                error = "the file does not exist";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            Log.Error($"version file {path} could not be read: {ex.Message}");
            return null;
        }
        return Parse(bytes, path, out error);
    }
}
