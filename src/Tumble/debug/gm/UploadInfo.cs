using System.Text;
using System.Text.Json;

namespace Pebble;

/// <summary>The body of a record upload: a JSON object of msg, tag and device, in that order.</summary>
public sealed class UploadInfo
{
    public string msg = "";
    public string tag = "";
    public string device = "NULL";

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("msg", msg);
            w.WriteString("tag", tag);
            w.WriteString("device", device);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
