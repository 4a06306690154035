/*
 * Runs one loop that accepts requests and hands each to its own task, so a delayed reply does not
 * hold up the next request. Requests are recorded in a concurrent queue that tests read from their
 * own thread. Status, Reply and Delay are read while a request is being answered, so set them
 * before sending.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tumble.Tests.resources;

/// <summary>A loopback web server that records each request's method, headers and body and answers with a set status.</summary>
internal sealed class EchoServer : IDisposable
{
    public sealed record Seen(string Method, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<Seen> _seen = new();
    private readonly Task _loop;

    public EchoServer()
    {
        // Port 0 lets the system pick a free port, since the listener's prefix needs a concrete
        // number. The probe must stop before the listener can bind there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        // Started after the listener, because the loop ends at once if IsListening is false.
        _loop = Task.Run(LoopAsync);
    }

    public string Url { get; }
    public int Status { get; set; } = 200;
    public string Reply { get; set; } = "hello";
    public TimeSpan Delay { get; set; }
    public IReadOnlyList<Seen> Requests => [.. _seen];

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending accept throw, which is the loop's normal way
            // out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => AnswerAsync(ctx));
        }
    }

    private async Task AnswerAsync(HttpListenerContext ctx)
    {
        try
        {
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            var headers = ctx.Request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => ctx.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
            // Recorded before the delay and the reply, so a client that has its answer finds the
            // entry, and so does one that gave up waiting.
            _seen.Enqueue(new Seen(ctx.Request.HttpMethod, headers, body.ToArray()));
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay);
            ctx.Response.StatusCode = Status;
            var bytes = System.Text.Encoding.UTF8.GetBytes(Reply);
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { }
    }

    public void Dispose()
    {
        if (!_listener.IsListening) return;
        _listener.Stop();
        _listener.Close();
        // Waits at most 2 seconds for the accept loop; replies still in progress are not waited
        // for.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
