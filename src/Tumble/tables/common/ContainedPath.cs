namespace Tumble;

/// <summary>
/// Maps a resource name onto a file below a root folder, refusing names that would leave it (rooted names,
/// ".." segments) so that a name taken from content cannot reach other files.
/// </summary>
internal static class ContainedPath
{
    public static string? Resolve(string root, string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
