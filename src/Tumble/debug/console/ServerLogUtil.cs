using System.Globalization;
using Tumble;
using Tumble.Engine;

namespace Pebble;

/// <summary>Sends one line to a log server, fire and forget, by a GET the web request utility signs with the access token.</summary>
public static class ServerLogUtil
{
    public const string AppId = "Tumble";
    public const string UrlFormat = "{0}?log={1}&app_id={2}&tag={3}&type=1&idx={4}";

    private static readonly System.Text.CompositeFormat Url = System.Text.CompositeFormat.Parse(UrlFormat);

    /// <param name="tag">the application version when empty</param>
    public static void LogServer(string msg, string serverUrl, string? tag)
    {
        if (string.IsNullOrEmpty(serverUrl)) return;
        var idx = LogIndexes.Current.NextServer();
        var url = string.Format(CultureInfo.InvariantCulture, Url, serverUrl, Uri.EscapeDataString(msg ?? ""), AppId,
            Uri.EscapeDataString(string.IsNullOrEmpty(tag) ? Application.Version : tag), idx);
        Send(url);
    }

    /// <summary>
    /// The request carries no callback: whatever happens to it is never logged, so a console that sends every log
    /// line to the server cannot send the news of its own failed sends round and round.
    /// </summary>
    internal static void Send(string url)
    {
        try { WebRequestUtil.Request(url, WebRequestUtil.ReqMethod.GET, null, null, 5); }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or InvalidOperationException)
        {
            // A malformed configured address: the line is dropped, and saying so would be sent again.
        }
    }
}
