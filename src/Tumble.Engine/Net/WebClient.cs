using System.Net;
using System.Net.Http;

namespace Tumble.Engine;

/// <summary>
/// The one HTTP client of the process. Connections are pooled per server, so the bundle fetches of an update
/// reuse a handful of connections instead of opening one per file. Requests carry their own time-outs (the
/// client's is infinite), because each caller allows a different time.
/// </summary>
public static class WebClient
{
    /// <summary>Connections kept per server; above the bundle manager's ten parallel fetches, so none of them waits for a socket.</summary>
    public const int MaxConnectionsPerServer = 16;

    private static readonly Lazy<HttpClient> Shared = new(Create);

    public static HttpClient Http => Shared.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = MaxConnectionsPerServer,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Whether an address names a local file (a rooted path or a file: address) rather than a web server.</summary>
    public static bool IsLocalFile(string url, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(url)) return false;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = uri.LocalPath;
            return true;
        }
        if (Path.IsPathRooted(url))
        {
            path = url;
            return true;
        }
        return false;
    }

    /// <summary>The error text of a failed exchange, in one form for every caller.</summary>
    internal static string Describe(Exception ex) => ex switch
    {
        HttpRequestException { StatusCode: null } h when h.InnerException is not null => h.Message + " (" + h.InnerException.Message + ")",
        _ => ex.Message,
    };

    internal static string DescribeStatus(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
}
