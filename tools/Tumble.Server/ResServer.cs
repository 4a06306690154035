using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tumble.Engine;

namespace Tumble.Server;

/// <summary>
/// The resource server for development and tests: plain GETs of the files under a folder, at
/// /ResServer/VERSION/PLATFORM/FILE → FOLDER/VERSION/PLATFORM/FILE, plus GET /time with the current UTC time as JSON
/// and GET /time/ms with it as the game's network clock reads it (<see cref="TimeService"/>).
/// Nothing here is more than a static file server does, so any web server or CDN can serve the same folder.
/// It listens on 127.0.0.1 only, and can misbehave on purpose through a <see cref="FaultPlan"/>. A request for one
/// byte range gets 206 with those bytes, as static servers and CDNs answer, so a broken-off download can resume.
/// The debug tools' services (<see cref="LogReceiver"/>, <see cref="SaveReceiver"/>) write into an <see cref="Inbox"/>.
/// </summary>
public static class ResServer
{
    public const string BasePath = "/ResServer";

    /// <param name="port">0 picks a free port; the chosen one is in the result's address</param>
    /// <param name="inbox">where the log and record upload services keep what they receive; a folder beside the root by default</param>
    public static async Task<RunningResServer> StartAsync(string folder, int port = 0, FaultPlan? faults = null, Inbox? inbox = null)
    {
        var root = Path.GetFullPath(folder);
        faults ??= new FaultPlan();
        inbox ??= new Inbox(Inbox.DefaultFolderFor(root));
        var requests = new ConcurrentQueue<string>();
        var answers = new ConcurrentQueue<ServedFile>();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();

        app.MapGet(BasePath + "/{version}/{platform}/{file}", (HttpContext ctx, string version, string platform, string file) =>
            ServeAsync(ctx, root, version, platform, file, faults, requests, answers));
        app.MapGet("/time", TimeReply);
        app.MapGet(TimeService.Path, (HttpContext ctx) => TimeService.ReplyAsync(ctx, faults));
        app.MapGet(LogReceiver.Path, (Delegate)((HttpContext ctx) => LogReceiver.ReceiveAsync(ctx, inbox)));
        app.MapPost(SaveReceiver.Path, (Delegate)((HttpContext ctx) => SaveReceiver.ReceiveAsync(ctx, inbox)));

        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningResServer(app, new Uri(address), root, faults, requests, answers, inbox);
    }

    private static async Task ServeAsync(HttpContext ctx, string root, string version, string platform, string file,
        FaultPlan faults, ConcurrentQueue<string> requests, ConcurrentQueue<ServedFile> answers)
    {
        requests.Enqueue($"{version}/{platform}/{file}");
        if (!BundlePaths.IsSafeBundleName(version) || !BundlePaths.IsSafeBundleName(platform) || !BundlePaths.IsSafeBundleName(file)
            || !BundlePaths.TryResolveInside(root, Path.Combine(version, platform, file), out var path) || !File.Exists(path))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var fault = faults.For(file);
        switch (fault)
        {
            case FaultKind.Drop:
                ctx.Abort();
                return;
            case FaultKind.Error500:
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await ctx.Response.WriteAsync("injected fault", ctx.RequestAborted).ConfigureAwait(false);
                return;
            case FaultKind.Stall:
                try { await Task.Delay(faults.StallTime, ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                break;
        }

        var bytes = await File.ReadAllBytesAsync(path, ctx.RequestAborted).ConfigureAwait(false);
        ctx.Response.ContentType = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? "application/json" : "application/octet-stream";
        if (!faults.IgnoreRanges)
        {
            ctx.Response.Headers.AcceptRanges = "bytes";
            switch (ByteRange.Select(ctx.Request.Headers.Range, bytes.Length, out var from, out var count))
            {
                case ByteRange.Answer.Unsatisfiable:
                    ctx.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                    ctx.Response.Headers.ContentRange = $"bytes */{bytes.Length}";
                    return;
                case ByteRange.Answer.Partial:
                    ctx.Response.StatusCode = StatusCodes.Status206PartialContent;
                    ctx.Response.Headers.ContentRange = $"bytes {from}-{from + count - 1}/{bytes.Length}";
                    bytes = bytes.AsSpan(from, count).ToArray();
                    break;
            }
        }
        switch (fault)
        {
            case FaultKind.Truncate:
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case FaultKind.Corrupt:
                for (var i = 0; i < bytes.Length; i++) bytes[i] ^= 0xFF;
                break;
            case FaultKind.Cut:
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), ctx.RequestAborted).ConfigureAwait(false);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                // Time for the half to arrive before the reset, which would otherwise discard it unread.
                await Task.Delay(50, ctx.RequestAborted).ConfigureAwait(false);
                ctx.Abort();
                return;
        }
        ctx.Response.ContentLength = bytes.Length;
        answers.Enqueue(new ServedFile(file, ctx.Response.StatusCode, bytes.Length));
        if (faults.ThrottleBytesPerSecond > 0 && file != "ResVer.json")
        {
            await WriteThrottledAsync(ctx, bytes, faults.ThrottleBytesPerSecond).ConfigureAwait(false);
            return;
        }
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>Sends a tenth of the rate every 100 ms.</summary>
    private static async Task WriteThrottledAsync(HttpContext ctx, byte[] bytes, long bytesPerSecond)
    {
        var chunk = (int)Math.Clamp(bytesPerSecond / 10, 1, int.MaxValue);
        try
        {
            for (var at = 0; at < bytes.Length; at += chunk)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(chunk, bytes.Length - at)), ctx.RequestAborted).ConfigureAwait(false);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                if (at + chunk < bytes.Length) await Task.Delay(100, ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away; nothing is left to send to.
        }
    }

    private static IResult TimeReply()
    {
        var now = DateTimeOffset.UtcNow;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("utc", now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("unix", now.ToUnixTimeSeconds());
            w.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }
}

/// <summary>A started server: its address, its fault plan (changeable while it runs) and the files asked for so far.</summary>
public sealed class RunningResServer(WebApplication app, Uri address, string root, FaultPlan faults, ConcurrentQueue<string> requests,
    ConcurrentQueue<ServedFile> answers, Inbox inbox) : IAsyncDisposable
{
    /// <summary>Where the log lines and uploaded records go, and the token their services ask for.</summary>
    public Inbox Inbox { get; } = inbox;

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Address { get; } = address;

    /// <summary>The resource server host as the game is configured with it: the address + "ResServer", no trailing slash.</summary>
    public string ResServerUrl => Address.GetLeftPart(UriPartial.Authority) + ResServer.BasePath;

    public string Root { get; } = root;

    public FaultPlan Faults { get; } = faults;

    /// <summary>"VERSION/PLATFORM/FILE" of every file request, in arrival order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>The files sent in full or in part (faults that cut or drop the answer left out), in order.</summary>
    public IReadOnlyList<ServedFile> Answers => [.. answers];

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // A short stop: stalled answers are cancelled rather than waited for.
        await app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>One answer with a file's bytes: the file name, the status (200 or 206) and how many bytes it carried.</summary>
public sealed record ServedFile(string File, int Status, long Bytes);
