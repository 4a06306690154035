using System.Net.Http;
using System.Text;

namespace Tumble.Engine;

/// <summary>
/// One web request run in the background and read from the main thread: create it, set method, headers, body
/// and time-out, <see cref="Send"/> it, then poll <see cref="IsDone"/> once per frame. Every result is read from
/// one finished record, so the main thread never sees a half-written answer. An address that names a local
/// file is read from disk (package files are fetched the same way as server files).
/// An answer with a status of 400 or more counts as an error, as does a time-out (<see cref="TimedOutError"/>).
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string TimedOutError = "Request timeout";

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private Task<Outcome>? _task;
    private long _received;
    private long _expected = -1;
    private bool _disposed;

    public WebRequest(string url, string method = "GET")
    {
        Url = url ?? "";
        Method = string.IsNullOrEmpty(method) ? "GET" : method;
    }

    public string Url { get; }
    public string Method { get; set; }
    /// <summary>Whole seconds allowed for the exchange; 0 allows any time.</summary>
    public int TimeoutSeconds { get; set; }
    public byte[]? Body { get; set; }

    public IReadOnlyDictionary<string, string> Headers => _headers;

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        _headers[name] = value ?? "";
    }

    public bool IsSent => _task is not null;
    public bool IsDone => _task is { IsCompleted: true };

    /// <summary>0..1 of the body received; 0 while the size is unknown.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp(Interlocked.Read(ref _received) / (float)expected, 0, 1) : 0;
        }
    }

    /// <summary>The status the server sent; 0 when no answer arrived (or for a local file).</summary>
    public long ResponseCode => Result?.Status ?? 0;
    /// <summary>None when the exchange succeeded.</summary>
    public string? Error => Result?.Error;
    public byte[]? Data => Result?.Data;
    public string? Text => Result?.Data is { } d ? Encoding.UTF8.GetString(d) : null;

    private Outcome? Result => IsDone ? _task!.Result : null;

    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_task is not null) return;
        _task = WebClient.IsLocalFile(Url, out var path) ? Task.Run(() => ReadFile(path)) : Task.Run(ExchangeAsync);
    }

    /// <summary>Cancels a running exchange; its late answer is dropped.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
        // The source is left to the collector: the background exchange may still hold its token.
    }

    private Outcome ReadFile(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            Interlocked.Exchange(ref _received, bytes.LongLength);
            return new Outcome(0, bytes, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Outcome(0, null, ex.Message);
        }
    }

    private async Task<Outcome> ExchangeAsync()
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        if (TimeoutSeconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        long status = 0;
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return new Outcome(0, null, $"Cannot parse the address \"{Url}\"");
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (Body is not null) message.Content = new ByteArrayContent(Body);
            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.Remove(name);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await WebClient.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref _expected, length);
            var body = await ReadBodyAsync(response.Content, limit.Token).ConfigureAwait(false);
            return (int)response.StatusCode >= 400
                ? new Outcome(status, body, WebClient.DescribeStatus(response))
                : new Outcome(status, body, null);
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
        {
            return new Outcome(status, null, TimedOutError);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(status, null, "Request aborted");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return new Outcome(status, null, WebClient.Describe(ex));
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private sealed record Outcome(long Status, byte[]? Data, string? Error);
}
