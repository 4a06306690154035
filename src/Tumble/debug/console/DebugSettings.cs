using Tumble.Engine;

namespace Pebble;

/// <summary>
/// Where the debug tools send things, as stored settings: the log host, the save host of the maintenance panel,
/// and whether the console sends every message to the log host (off unless set to 1).
/// </summary>
public static class DebugSettings
{
    public const string LogHostKey = "PEBBLE_LOG_HOST";
    public const string SaveHostKey = "GM_SAVE_HOST";
    public const string ServerLogKey = "PEBBLE_SERVER_LOG";
    /// <summary>The development server (tools/Tumble.Server), where the network clock and the resources are too.</summary>
    public const string DefaultHost = "http://127.0.0.1:8470";

    public static string LogHost => Settings.GetString(LogHostKey, DefaultHost).TrimEnd('/');
    public static string SaveHost => Settings.GetString(SaveHostKey, DefaultHost).TrimEnd('/');
    public static bool ServerLogOn => Settings.GetInt(ServerLogKey, 0) == 1;
}
