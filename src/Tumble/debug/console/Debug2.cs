/*
 * Formats debug messages for two outlets. The three log methods prefix the text and pass it to the
 * engine's log, while LogServer builds a GET-style address from the stored log host, the escaped
 * message and tag, and a running index, then gives it to ServerLogUtil.
 */
using System.Globalization;
using Tumble.Engine;

namespace Pebble;

/// <summary>Log lines marked by their kind ("LOG:", "WAR:", "ERR:"), and single lines sent to the log host.</summary>
public static class Debug2
{
    public const string LogPrefix = "LOG:";
    public const string WarPrefix = "WAR:";
    public const string ErrPrefix = "ERR:";
    public const string ServerPath = "/pebbleapp/pebbleapp/Log/log.php";
    public const string ServerQuery = "?log={0}&app_id=Tumble&tag={1}&type=1&idx={2}";
    public const string DefaultTag = "Handheld";

    private static readonly System.Text.CompositeFormat Query = System.Text.CompositeFormat.Parse(ServerQuery);

    public static void Log(object? message, object? context = null) => Tumble.Engine.Log.Info(LogPrefix + Text(message, context));
    public static void LogWarning(object? message, object? context = null) => Tumble.Engine.Log.Warning(WarPrefix + Text(message, context));
    public static void LogError(object? message, object? context = null) => Tumble.Engine.Log.Error(ErrPrefix + Text(message, context));

    /// <summary>
    /// Adds the hierarchy path for a GameObject or an attached component; other contexts are
    /// ignored. A null message, or one whose ToString gives null, reads "null".
    /// </summary>
    private static string Text(object? message, object? context)
    {
        var text = message?.ToString() ?? "null";
        return context is GameObject go ? text + " (" + go.Transform.HierarchyPath + ")"
            : context is Component c && c.IsAttached ? text + " (" + c.Transform.HierarchyPath + ")" : text;
    }

    /// <param name="print2Console">kept for callers; has no effect</param>
    public static void LogServer(string msg, string? tag = null, bool print2Console = false)
    {
        _ = print2Console;
        // The version is appended to the tag, so version 1.2 without a tag gives "Handheld(1.2)".
        var fullTag = string.Format(CultureInfo.InvariantCulture, "{0}({1})", string.IsNullOrEmpty(tag) ? DefaultTag : tag, Application.Version);
        // Escaping keeps characters such as & in a message from splitting the query. Each call
        // uses up one index.
        var url = DebugSettings.LogHost + ServerPath + string.Format(CultureInfo.InvariantCulture, Query,
            Uri.EscapeDataString(msg ?? ""), Uri.EscapeDataString(fullTag), LogIndexes.Current.NextDebug2());
        ServerLogUtil.Send(url);
    }
}
