using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Engine;

/// <summary>
/// Every file the game writes goes through here: the bytes go to a temporary file in the same folder, are flushed
/// to the disk, the temporary file is renamed over the target, and the folder's entry is flushed too. A crash or
/// power cut at any point leaves either the old file or the new one, never a mix, and a rename that was done is not
/// undone by a power cut afterwards. Temporaries left by a write that was cut short are removed at the next start.
/// </summary>
public static partial class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>A live writer finishes in well under this; an older temporary is stale even if its process id was reused.</summary>
    private static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(10);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (dir, temp) = Prepare(path);
        try
        {
            using (var fs = OpenTemp(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Commit(temp, path, dir);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes through a caller-supplied stream writer (used to test interrupted writes).</summary>
    public static void Write(string path, Action<Stream> writer, Func<Stream, Stream>? wrap = null)
    {
        var (dir, temp) = Prepare(path);
        try
        {
            using (var fs = OpenTemp(temp))
            {
                var s = wrap is null ? fs : wrap(fs);
                writer(s);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            Commit(temp, path, dir);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through.</summary>
    public static string TemporaryPath(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Join(Path.GetDirectoryName(full), TemporaryName(Path.GetFileName(full), Environment.ProcessId));
    }

    /// <summary>"." + file name + "." + process id + ".tmp": hidden, and never taken for the file itself.</summary>
    public static string TemporaryName(string fileName, int processId) =>
        "." + fileName + "." + processId.ToString(CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>
    /// Removes the temporaries that writes of the named files left in <paramref name="folder"/> when they were cut
    /// short: only names of the form <see cref="TemporaryName"/> for one of <paramref name="fileNames"/>, and only
    /// when the writing process is gone (or the file is too old to belong to a write still running). Nothing else
    /// in the folder is touched. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, IEnumerable<string> fileNames)
    {
        var names = new HashSet<string>(fileNames, StringComparer.Ordinal);
        return RemoveStaleTemporaries(folder, names.Contains);
    }

    /// <summary>As above, for a folder whose every file is ours and named by <paramref name="isOwnFileName"/>.</summary>
    public static int RemoveStaleTemporaries(string folder, Func<string, bool> isOwnFileName)
    {
        string[] candidates;
        try { candidates = Directory.GetFiles(folder, "*" + TempSuffix); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        int removed = 0;
        foreach (var path in candidates)
        {
            var m = TempNamePattern().Match(Path.GetFileName(path));
            if (!m.Success || !isOwnFileName(m.Groups["name"].Value)) continue;
            if (!int.TryParse(m.Groups["pid"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (!IsStale(path, pid)) continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"a temporary file left by an interrupted write could not be removed: {path}: {ex.Message}");
            }
        }
        if (removed > 0) Log.Info($"removed {removed} temporary file(s) left in {folder} by interrupted writes");
        return removed;
    }

    /// <summary>Moves an unreadable file aside (name + ".broken-" + UTC stamp) so that it can be recovered by hand.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var target = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            File.Move(path, target, overwrite: true);
            DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not move aside " + path + ": " + ex.Message);
            return null;
        }
    }

    private static (string Dir, string Temp) Prepare(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        return (dir, TemporaryPath(path));
    }

    private static FileStream OpenTemp(string temp) =>
        new(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    private static void Commit(string temp, string path, string dir)
    {
        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(dir);
    }

    private static bool IsStale(string path, int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleAge) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }

    private static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"^\.(?<name>.+)\.(?<pid>[0-9]{1,10})\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempNamePattern();
}
