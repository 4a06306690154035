using Tumble.Solver.Search;

namespace Tumble.Solver.Solutions;

/// <summary>What the stored schedules say about searching their levels again: with which options, and in what order.</summary>
public static class SearchHistory
{
    /// <summary>The level's stored schedule in <paramref name="folder"/>, if it has a readable one.</summary>
    public static LevelSolution? Stored(string folder, string level)
    {
        var path = LevelFolder.SolutionPath(folder, level);
        return File.Exists(path) ? LevelSolution.Load(path) : null;
    }

    /// <summary>The options given, or without any the ones the stored schedule was found with.</summary>
    public static SearchOverrides OptionsFor(string folder, string level, SearchOverrides? given) =>
        given ?? Stored(folder, level)?.Search ?? SearchOverrides.None;

    /// <summary>A level never timed counts as this long: a typical search on this machine's cores.</summary>
    public const double UntimedSeconds = 60;

    /// <summary>
    /// The levels in the order to start their searches so that the whole ends soon after the longest: longest
    /// first, a level never timed counted as <see cref="UntimedSeconds"/>; of equals, the ones that needed options
    /// of their own first, then the later ones, which are the bigger.
    /// </summary>
    public static string[] SlowestFirst(string folder, IReadOnlyList<string> levels) =>
        levels.Select((name, i) => (name, i, stored: Stored(folder, name)))
            .OrderByDescending(l => l.stored?.SearchSeconds ?? UntimedSeconds)
            .ThenByDescending(l => l.stored?.Search.IsEmpty == false)
            .ThenByDescending(l => l.i)
            .Select(l => l.name).ToArray();
}
