namespace Tumble.Engine;

/// <summary>What may be handed to the system browser: absolute http or https addresses with a host, nothing else.</summary>
public static class WebAddress
{
    public static bool IsOpenable(string? url, out string? why)
    {
        why = null;
        if (string.IsNullOrWhiteSpace(url)) why = "empty address";
        else if (url.Length > 4096) why = "address longer than 4096 characters";
        else if (url.Any(char.IsControl)) why = "address holds control characters";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) why = "not an absolute address";
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) why = "scheme \"" + uri.Scheme + "\" is not http or https";
        else if (string.IsNullOrEmpty(uri.Host)) why = "no host";
        return why is null;
    }
}
