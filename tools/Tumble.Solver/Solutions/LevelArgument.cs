namespace Tumble.Solver.Solutions;

/// <summary>
/// A level on the command line: a name from the game's level list ("Level05"), or a level file ("edit/Level05.json")
/// that is played in place of the packaged level of the file's name — a designer's edited copy, say. The file's
/// folder is then where its schedule is stored.
/// </summary>
public static class LevelArgument
{
    public static bool IsFile(string arg) => arg.EndsWith(LevelFiles.Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Makes every game this process starts take the level of <paramref name="path"/> from that file; gives the level's name and the file's folder.</summary>
    public static (string Level, string Folder)? UseFile(string path, Action<string> error)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            error("no level file " + full);
            return null;
        }
        var folder = Path.GetDirectoryName(full)!;
        var level = Path.GetFileNameWithoutExtension(full);
        LevelFiles.Folder = folder;
        LevelFiles.Only = level;
        return (level, folder);
    }
}
