using System.Text.Json;

namespace Tumble.Engine;

/// <summary>
/// The small record stored in every bundle under <see cref="EntryName"/>: the bundle's own name and the names of
/// the bundles it needs. The entry name starts with a dot, which no asset path may, so it can never collide.
/// </summary>
public sealed record BundleManifest(string Name, IReadOnlyList<string> Dependencies)
{
    public const string EntryName = ".bundle.json";
    public const int FormatVersion = 1;

    public byte[] ToJsonBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("name", Name);
            w.WriteStartArray("dependencies");
            foreach (var d in Dependencies) w.WriteStringValue(d);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses the entry; a fault is described in <paramref name="error"/> (the caller names the file).</summary>
    public static BundleManifest? TryParse(ReadOnlySpan<byte> json, out string? error)
    {
        error = null;
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the manifest is not a JSON object"; return null; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var f) || f != FormatVersion)
            {
                error = $"the manifest has no \"format\" {FormatVersion}";
                return null;
            }
            if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            {
                error = "the manifest has no \"name\" text";
                return null;
            }
            var deps = new List<string>();
            if (root.TryGetProperty("dependencies", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) { error = "manifest \"dependencies\" is not an array"; return null; }
                var i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) { error = $"manifest \"dependencies\"[{i}] is not a text"; return null; }
                    deps.Add(item.GetString()!);
                    i++;
                }
            }
            return new BundleManifest(name.GetString()!, deps);
        }
        catch (JsonException ex)
        {
            error = $"the manifest is not valid JSON at byte {ex.BytePositionInLine + 1} of line {ex.LineNumber + 1}: {ex.Message}";
            return null;
        }
    }
}
