using System.Security.Cryptography;
using System.Text;
using Tumble.Engine;

namespace Tumble;

/// <summary>What reading one level file gave: the proved template, or the faults that keep the old level.</summary>
public sealed record LevelFileRead(string File, Template? Template, IReadOnlyList<TemplateFault> Faults, string Hash)
{
    /// <summary>The first fault with the file's name and its place, and how many more there are.</summary>
    public string? Error => Faults.Count == 0 ? null
        : File + " " + Faults[0] + (Faults.Count > 1 ? $" (+{Faults.Count - 1} more)" : "");
}

/// <summary>
/// Level files that designers edit, read in place of the package's copies: a level's file is its template name
/// plus ".json" in one folder, never anywhere else (a name that would leave the folder, or a link that points out
/// of it, is refused). A file is proved before use (<see cref="TemplateCheck"/>); one with a fault is never used.
/// The folder and the one level taken from it are process-wide, like the data folders, so the tools that start a
/// fresh game for every run (the solver) keep them: <see cref="Apply"/> runs when the game controller is created.
/// </summary>
public static class LevelFiles
{
    public const string Extension = ".json";
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The folder the game takes its level files from at start; null: the package's levels only.</summary>
    public static string? Folder { get; set; }

    /// <summary>With <see cref="Folder"/>: the one level taken from it (null: every level the folder has a file for).</summary>
    public static string? Only { get; set; }

    /// <summary>The file of <paramref name="levelName"/> in <paramref name="folder"/>; null for a name that is no plain file name.</summary>
    public static string? PathOf(string folder, string levelName)
    {
        if (!PathSafety.IsSafeRelative(levelName) || levelName.Contains('/', StringComparison.Ordinal)) return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Join(root, levelName + Extension));
        return Inside(root, path) ? path : null;
    }

    private static bool Inside(string root, string path) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The file's last write and length, to see that it changed without reading it; null when it is not there.</summary>
    public static (DateTime Written, long Length)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Reads and proves a level file; null when there is no file to read.</summary>
    public static LevelFileRead? Read(string folder, string path)
    {
        string file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // A link is followed only to a file inside the same folder.
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target
                && !Inside(Path.GetFullPath(folder), Path.GetFullPath(target.FullName)))
                return Refused(file, "links out of the level folder");
            if (info.Length > MaxFileBytes) return Refused(file, $"is larger than {MaxFileBytes / 1024 / 1024} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refused(file, "cannot be read: " + ex.Message);
        }
        var text = Encoding.UTF8.GetString(bytes);
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 12);
        var template = TemplateCheck.Load(text, path, out var faults);
        return new LevelFileRead(file, template, faults, hash);
    }

    private static LevelFileRead Refused(string file, string why) => new(file, null, [new TemplateFault(why, 0, 0)], "");

    /// <summary>
    /// Puts the folder's proved level files in place of the package's templates (the numbered levels and the
    /// endless level); a file with a fault leaves the package's level and is logged.
    /// </summary>
    public static void Apply(Game game)
    {
        if (Folder is not string folder) return;
        for (int i = 0; i < game.Levels.Count; i++)
            if (TryTake(folder, game.Levels[i].Name) is { } t) game.Levels[i] = t;
        if (game.EndlessLevel is not null && TryTake(folder, game.EndlessLevel.Name) is { } e) game.EndlessLevel = e;
    }

    private static Template? TryTake(string folder, string name)
    {
        if (Only is not null && !string.Equals(Only, name, StringComparison.Ordinal)) return null;
        if (PathOf(folder, name) is not string path) return null;
        var read = Read(folder, path);
        if (read is null) return null;
        if (read.Template is null)
        {
            Log.Error("level file " + read.Error + "; the packaged level is played");
            return null;
        }
        Log.Info("level " + name + " taken from " + path);
        return read.Template;
    }

    /// <summary>The source tree's content/levels: the first found walking up from <paramref name="start"/> (the working folder, then the program's).</summary>
    public static string? FindSourceFolder(string? start = null)
    {
        foreach (var from in start is null ? new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory } : [start])
        {
            for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            {
                var levels = Path.Combine(dir.FullName, "content", "levels");
                if (File.Exists(Path.Combine(dir.FullName, "Tumble.slnx")) && Directory.Exists(levels)) return levels;
            }
        }
        return null;
    }
}
