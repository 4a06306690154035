namespace Tumble.Solver.Solutions;

/// <summary>The source folder of the level templates (content/levels), where the schedules are stored beside them.</summary>
public static class LevelFolder
{
    /// <summary>The first content/levels found walking up from <paramref name="start"/> (the working folder, then the program's).</summary>
    public static string? Find(string? start = null) => LevelFiles.FindSourceFolder(start);

    public static string SolutionPath(string folder, string levelName) => Path.Combine(folder, levelName + LevelSolution.FileSuffix);
}
