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
    private static DataFolderState? _persistentState;

    /// <summary>
    /// The persistent data folder's path. Reading it never throws: the folder is prepared once (created if missing)
    /// and a folder that cannot be used is reported through <see cref="PersistentData"/>, while every write into it
    /// fails on its own logged path.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            _persistent ??= DefaultPersistentDataPath();
            _persistentState ??= DataFolder.Prepare(_persistent);
            return _persistent;
        }
        set
        {
            _persistent = value;
            _persistentState = null;
        }
    }

    /// <summary>Whether the persistent data folder could be prepared, and if not, why.</summary>
    public static DataFolderState PersistentData
    {
        get
        {
            _ = PersistentDataPath;
            return _persistentState!;
        }
    }

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PackageDataPath
    {
        get => _package ??= Path.Combine(AppContext.BaseDirectory, "PackageData");
        set => _package = value;
    }

    /// <summary>$XDG_DATA_HOME/Tumble, else ~/.local/share/Tumble.</summary>
    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Join(root, "Tumble");
    }
}
