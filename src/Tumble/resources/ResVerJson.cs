/*
 * Turns a version record into UTF-8 JSON bytes and back. Reading enters at TryRead, which checks
 * the encoding, parses the syntax and hands the root element down through ReadRoot, InfoList, Info
 * and Names. Those readers throw FormatFault with the key path of a value they refuse, and TryRead
 * turns that, like the parser's own exceptions, into one logged error text and a null result. A
 * file is thus taken whole or not at all.
 */
using System.Text.Json;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The text form of "ResVer.json": one compact JSON object, keys in field order. The reader accepts any object
/// with these keys (missing keys keep their defaults, JSON null counts as missing, unknown keys are ignored) and
/// reports the first fault with its place: line and byte for broken syntax, the key path for a value of the wrong
/// kind. A record whose name could climb out of a folder or whose hash is not 32 hex digits is refused too, since
/// both become file names and addresses.
/// </summary>
internal static class ResVerJson
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Null list entries are left out and null texts become "", so the output holds no JSON null.
    /// Records go out in list order; sorting is up to the caller, as SaveData does.
    /// </summary>
    public static byte[] Write(BundleInfoMgr mgr)
    {
        using var buffer = new MemoryStream();
        // The writer holds bytes back until it is disposed, so this block must close before the
        // buffer is copied out, or the end of the text would be missing.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("m_Version", mgr.m_Version ?? "");
            w.WriteNumber("m_CurPackageLev", mgr.m_CurPackageLev);
            w.WriteStartArray("m_InfoList");
            foreach (var info in mgr.m_InfoList ?? [])
            {
                if (info is null) continue;
                w.WriteStartObject();
                w.WriteString("name", info.name ?? "");
                w.WriteNumber("size", info.size);
                w.WriteString("hash", info.hash ?? "");
                w.WriteNumber("packageLev", info.packageLev);
                w.WriteNumber("netState", info.netState);
                w.WriteStartArray("dependencies");
                foreach (var d in info.dependencies ?? []) w.WriteStringValue(d ?? "");
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Expects bytes without a mark: TryRead strips only one, and a second would fail as broken
    /// syntax.
    /// </summary>
    public static byte[] WithBom(byte[] json)
    {
        var bytes = new byte[Utf8Bom.Length + json.Length];
        Utf8Bom.CopyTo(bytes, 0);
        json.CopyTo(bytes, Utf8Bom.Length);
        return bytes;
    }

    public static BundleInfoMgr? TryRead(ReadOnlySpan<byte> utf8, string source, out string? error)
    {
        // The JSON reader does not accept a mark. Offsets in later messages count from after it,
        // so a bad byte at file offset 10 is reported at 7.
        if (utf8.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        if (FirstInvalidUtf8(utf8) is int bad)
        {
            // The JSON reader lets bad bytes through inside texts and only fails when a text is decoded.
            error = $"not UTF-8 text: invalid byte 0x{utf8[bad]:x2} at offset {bad}";
            Log.Error($"version file {source}: {error}");
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            // ParseValue stops at the end of the first value, so this extra read is what notices
            // trailing text; trailing whitespace passes.
            if (reader.Read()) throw new FormatFault("$", "text follows the JSON object");
            error = null;
            return ReadRoot(doc.RootElement);
        }
        catch (JsonException ex)
        {
            error = $"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}";
        }
        catch (FormatFault ex)
        {
            error = $"{ex.Place}: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // A key spelled with an escape that is no character cannot even be named.
            error = $"a key cannot be decoded: {ex.Message}";
        }
        Log.Error($"version file {source}: {error}");
        return null;
    }

    /// <summary>
    /// Steps one code point at a time and returns the offset where decoding first fails, or null. A
    /// sequence cut off at the end counts as invalid: 41 C3 gives 1.
    /// </summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }

    /// <summary>
    /// Keys match by exact case. A repeated key is read each time, so its last non-null value
    /// stays.
    /// </summary>
    private static BundleInfoMgr ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatFault("$", "the file is not a JSON object");
        var mgr = new BundleInfoMgr();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Null) continue;
            switch (p.Name)
            {
                case "m_Version": mgr.m_Version = Text(p.Value, "m_Version"); break;
                case "m_CurPackageLev": mgr.m_CurPackageLev = Int32(p.Value, "m_CurPackageLev"); break;
                // Sets the field, not the InfoList property, whose setter would mark the freshly
                // read record as changed.
                case "m_InfoList": mgr.m_InfoList = InfoList(p.Value); break;
            }
        }
        return mgr;
    }

    private static List<BundleInfo> InfoList(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new FormatFault("m_InfoList", "expected an array");
        var infos = new List<BundleInfo>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var place = $"m_InfoList[{i}]";
            // Null is skipped only as the value of a key; a null entry in this array is a fault.
            if (item.ValueKind != JsonValueKind.Object) throw new FormatFault(place, "expected an object");
            infos.Add(Info(item, place));
            i++;
        }
        return infos;
    }

    private static BundleInfo Info(JsonElement item, string place)
    {
        var info = new BundleInfo();
        foreach (var p in item.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Null) continue;
            var at = place + "." + p.Name;
            switch (p.Name)
            {
                case "name": info.name = Text(p.Value, at); break;
                case "size": info.size = Int64(p.Value, at); break;
                case "hash": info.hash = Text(p.Value, at); break;
                case "packageLev": info.packageLev = Int32(p.Value, at); break;
                case "netState": info.netState = Int32(p.Value, at); break;
                case "dependencies": info.dependencies = Names(p.Value, at); break;
            }
        }
        // Checked after the loop, so a repeated key is judged by its final value. An empty or
        // missing name or hash passes, so a record may still lack either.
        if (info.name.Length > 0 && !BundlePaths.IsSafeBundleName(info.name))
            throw new FormatFault(place + ".name", $"bundle name \"{info.name}\" refused: {BundlePaths.WhyUnsafe(info.name, false)}");
        if (info.hash.Length > 0 && !BundleHash.IsValid(info.hash))
            throw new FormatFault(place + ".hash", $"\"{info.hash}\" is not {BundleHash.HexLength} hex digits");
        return info;
    }

    /// <summary>
    /// Applies the bundle name rule to each dependency, with places such as
    /// "m_InfoList[2].dependencies[0]". Empty names are kept.
    /// </summary>
    private static List<string> Names(JsonElement list, string place)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new FormatFault(place, "expected an array of texts");
        var names = new List<string>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"{place}[{i}]";
            var name = Text(item, at);
            if (name.Length > 0 && !BundlePaths.IsSafeBundleName(name))
                throw new FormatFault(at, $"bundle name \"{name}\" refused: {BundlePaths.WhyUnsafe(name, false)}");
            names.Add(name);
            i++;
        }
        return names;
    }

    private static string Text(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.String) throw new FormatFault(place, $"expected a text, found {Kind(e)}");
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new FormatFault(place, "the text holds an escape that is no character (a lone surrogate)");
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 1.5 or 2147483648, which then become faults.
    /// </summary>
    private static int Int32(JsonElement e, string place) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v
            : throw new FormatFault(place, $"expected a whole number that fits 32 bits, found {Kind(e)}");

    private static long Int64(JsonElement e, string place) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v
            : throw new FormatFault(place, $"expected a whole number that fits 64 bits, found {Kind(e)}");

    /// <summary>
    /// Numbers are quoted as written, so the log shows which value did not fit. A null among the
    /// dependencies reaches the last arm and reads "found Null".
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.String => "a text",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Cuts at the first marker found: "'x' is invalid. LineNumber: 0 | ..." becomes "'x' is
    /// invalid." A message without a marker, or starting with one, is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        // The reader appends "Path: ... | LineNumber: ... | BytePositionInLine: ..."; the place is given separately.
        foreach (var marker in (string[])[" Path:", " LineNumber:"])
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) return message[..cut].TrimEnd();
        }
        return message;
    }

    /// <summary>
    /// Derives directly from Exception, so neither of TryRead's other catch clauses can take it and
    /// lose the place.
    /// </summary>
    private sealed class FormatFault(string place, string message) : Exception(message)
    {
        public string Place { get; } = place;
    }
}
