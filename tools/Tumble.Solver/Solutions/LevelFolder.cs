namespace Tumble.Solver.Solutions;

/// <summary>The source folder of the level templates (content/levels), where the schedules are stored beside them.</summary>
public static class LevelFolder
{
    /// <summary>The first content/levels found walking up from <paramref name="start"/> (the working folder, then the program's).</summary>
    public static string? Find(string? start = null)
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

    public static string SolutionPath(string folder, string levelName) => Path.Combine(folder, levelName + LevelSolution.FileSuffix);
}
