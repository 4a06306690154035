namespace Tumble.Engine;

/// <summary>
/// Which bundle names and asset paths are acceptable. Names come from version files and archives that arrive over
/// the network, so every name that becomes part of a file path is checked here first: a name is one plain segment,
/// an asset path is plain segments joined by "/". Anything that could climb out of a folder ("..", a rooted path,
/// a back-slash, a drive colon) or alias another file on some file system (trailing dots or spaces, control
/// characters) is refused.
/// </summary>
public static class BundlePaths
{
    public const int MaxSegmentLength = 128;
    public const int MaxAssetPathLength = 512;

    // The union of what Windows and Unix refuse in a file name, so a bundle built on one works on the other.
    private static readonly char[] ForbiddenChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    public static bool IsSafeBundleName(string? name) => IsSafeSegment(name);

    public static bool IsSafeAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxAssetPathLength) return false;
        foreach (var segment in path.Split('/'))
            if (!IsSafeSegment(segment)) return false;
        return true;
    }

    /// <summary>The reason a name is refused, for log lines; null when it is fine.</summary>
    public static string? WhyUnsafe(string? name, bool isAssetPath)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Contains("..", StringComparison.Ordinal)) return "the name contains \"..\"";
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')) return "the name is a rooted path";
        if (name.Contains('\\')) return "the name contains a back-slash";
        if (!isAssetPath && name.Contains('/')) return "the name contains a folder separator";
        return (isAssetPath ? IsSafeAssetPath(name) : IsSafeBundleName(name)) ? null : "the name has a character or form that is not allowed";
    }

    private static bool IsSafeSegment(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxSegmentLength) return false;
        if (s.Contains("..", StringComparison.Ordinal)) return false;
        // A leading dot would hide the file (and lets the cache keep its own work files apart); a trailing dot or
        // space is silently dropped by Windows, which would make two names one file.
        if (s[0] == '.' || s[^1] == '.' || char.IsWhiteSpace(s[0]) || char.IsWhiteSpace(s[^1])) return false;
        foreach (var c in s)
        {
            if (char.IsControl(c) || Array.IndexOf(ForbiddenChars, c) >= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Joins a checked relative path onto a folder and confirms the result still lies inside it; the last guard
    /// before anything is written.
    /// </summary>
    public static bool TryResolveInside(string root, string relative, out string fullPath)
    {
        fullPath = "";
        var rootFull = Path.GetFullPath(root);
        var candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        var prefix = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal)) return false;
        fullPath = candidate;
        return true;
    }
}
