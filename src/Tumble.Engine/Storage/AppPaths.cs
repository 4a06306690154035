namespace Tumble.Engine;

/// <summary>
/// The two folders the game knows: the persistent data folder (saves, settings, the bundle cache; survives updates)
/// and the package data folder (read-only content shipped next to the executable). Tests and tools point them
/// elsewhere with the setters; setting null goes back to the default.
/// </summary>
public static class AppPaths
{
    private static string? _persistent;
    private static string? _package;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            if (_persistent is null)
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var root = string.IsNullOrEmpty(xdg)
                    ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                    : xdg;
                _persistent = Path.Combine(root, "Tumble");
            }
            Directory.CreateDirectory(_persistent);
            return _persistent;
        }
        set => _persistent = value;
    }

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PackageDataPath
    {
        get => _package ??= Path.Combine(AppContext.BaseDirectory, "PackageData");
        set => _package = value;
    }
}
