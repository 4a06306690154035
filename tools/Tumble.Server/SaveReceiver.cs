using System.Globalization;
using System.Text.Json;

namespace Tumble.Server;

/// <summary>
/// The record upload of the maintenance panel: POST Path with a JSON object body. Each upload is kept exactly as
/// sent, as saves/NNNNNN-TAG-DEVICE.json in the inbox (numbered from 1, the tag and device made file-name safe);
/// when its "msg" is hexadecimal text (a record in the cloud copy's form) the decoded bytes are kept beside it as
/// NNNNNN-TAG-DEVICE.save. Answers 200 with {"id":N}; a body that is not a JSON object 400; a body over
/// <see cref="MaxBodyBytes"/> 413; no token 401.
/// </summary>
public static class SaveReceiver
{
    public const string Path = "/OtterTool/Save/save.php";
    public const int MaxBodyBytes = 1 << 20;

    private static readonly SemaphoreSlim Gate = new(1, 1);

    public static async Task<IResult> ReceiveAsync(HttpContext ctx, Inbox inbox)
    {
        if (!inbox.IsCleared(ctx)) return Results.StatusCode(StatusCodes.Status401Unauthorized);
        if (ctx.Request.ContentLength > MaxBodyBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var body = await ReadBoundedAsync(ctx.Request.Body, MaxBodyBytes, ctx.RequestAborted).ConfigureAwait(false);
        if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);

        string tag, device;
        byte[]? record = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Results.BadRequest("the body must be a JSON object");
            tag = Text(doc.RootElement, "tag");
            device = Text(doc.RootElement, "device");
            if (doc.RootElement.TryGetProperty("msg", out var msg) && msg.ValueKind == JsonValueKind.String) record = FromHex(msg.GetString()!);
        }
        catch (JsonException)
        {
            return Results.BadRequest("the body is not JSON");
        }

        Directory.CreateDirectory(inbox.SaveFolder);
        await Gate.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
        try
        {
            int id = NextNumber(inbox.SaveFolder);
            var stem = System.IO.Path.Combine(inbox.SaveFolder,
                id.ToString("D6", CultureInfo.InvariantCulture) + "-" + Inbox.SafeNamePart(tag) + "-" + Inbox.SafeNamePart(device));
            await File.WriteAllBytesAsync(stem + ".json", body).ConfigureAwait(false);
            if (record is not null) await File.WriteAllBytesAsync(stem + ".save", record).ConfigureAwait(false);
            return Results.Text("{\"id\":" + id.ToString(CultureInfo.InvariantCulture) + "}", "application/json");
        }
        finally { Gate.Release(); }
    }

    private static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "NULL";

    private static int NextNumber(string folder)
    {
        int max = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = System.IO.Path.GetFileName(f);
            if (name.Length > 6 && int.TryParse(name.AsSpan(0, 6), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) max = Math.Max(max, n);
        }
        return max + 1;
    }

    /// <summary>The body, or null when it runs past the limit (a body without a length is read only that far).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, int max, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Even-length hexadecimal text as bytes; null for anything else (an empty text is no record).</summary>
    private static byte[]? FromHex(string hex)
    {
        if (hex.Length == 0 || hex.Length % 2 != 0) return null;
        try { return Convert.FromHexString(hex); }
        catch (FormatException) { return null; }
    }
}
