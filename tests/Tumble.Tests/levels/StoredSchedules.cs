using Tumble.Solver.Solutions;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>The stored tap schedules in the source tree's content/levels, one row per level for the theories.</summary>
internal static class StoredSchedules
{
    public static string Folder => LevelFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content/levels not found above " + AppContext.BaseDirectory);

    /// <summary>The levels that have a stored schedule, by name.</summary>
    public static IReadOnlyList<string> Names() =>
        Directory.GetFiles(Folder, "*" + LevelSolution.FileSuffix)
            .Select(path => Path.GetFileName(path)[..^LevelSolution.FileSuffix.Length])
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>Every level template in the folder, by name, whether it has a schedule yet or not.</summary>
    public static IReadOnlyList<string> TemplateNames() =>
        Directory.GetFiles(Folder, "Level*.json")
            .Where(p => !p.EndsWith(LevelSolution.FileSuffix, StringComparison.Ordinal))
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .Order(StringComparer.Ordinal)
            .ToArray();

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var name in TemplateNames()) data.Add(name);
        return data;
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Names()) data.Add(name);
        return data;
    }

    /// <summary>
    /// The first level with its star moved right, written into <paramref name="folder"/>: the stored tap now jumps
    /// past it, an earlier one catches it. Gives the file's path.
    /// </summary>
    public static string WriteLevel01WithStarMoved(Tumble.Testing.TempFolder folder) =>
        folder.WriteText("Level01.json", File.ReadAllText(Path.Combine(Folder, "Level01.json"))
            .Replace("\"name\": \"Star1\", \"position\": [0, 0]", "\"name\": \"Star1\", \"position\": [180, 0]", StringComparison.Ordinal));

    public static LevelSolution Load(string level) =>
        LevelSolution.Load(LevelFolder.SolutionPath(Folder, level)) ?? throw new InvalidOperationException("unreadable schedule for " + level);
}
