using System.Text;
using System.Text.Json;

namespace Tumble.Engine;

/// <summary>One fault of a template file: what is wrong and where (line and byte position from 1; 0 when unknown).</summary>
public sealed record TemplateFault(string Message, int Line, int Position)
{
    public override string ToString() => Line > 0 ? $"line {Line}, position {Position}: {Message}" : Message;
}

/// <summary>
/// Reads a template and proves it before anyone uses it: the JSON is parsed, then a copy is built out of play —
/// under an inactive holder, so no creation hook runs and nothing registers itself — and every fault the build
/// reports (an unknown component, a field that does not exist, a value of the wrong kind, a missing reference) is
/// kept with the line and position of the part of the file it names. The copy is destroyed at once.
/// </summary>
public static class TemplateCheck
{
    /// <returns>the template when it has no fault; null otherwise, with <paramref name="faults"/> saying why</returns>
    public static Template? Load(string json, string source, out IReadOnlyList<TemplateFault> faults)
    {
        var found = new List<TemplateFault>();
        faults = found;
        var template = Template.Parse(json, source, out var syntax);
        if (syntax is not null)
        {
            found.Add(syntax);
            return null;
        }
        if (template is null)
        {
            found.Add(new TemplateFault("the top level must be an object", 1, 1));
            return null;
        }
        var places = TemplatePlaces.Of(json, template.Name);
        string prefix = "template " + source + ": ";
        void Collect(LogEntry e)
        {
            if (e.Level < LogLevel.Error) return;
            if (!e.Message.StartsWith(prefix, StringComparison.Ordinal))
            {
                found.Add(new TemplateFault(e.Message, 0, 0));
                return;
            }
            string rest = e.Message[prefix.Length..];
            var (line, position) = places.Find(rest);
            found.Add(new TemplateFault(rest, line, position));
        }
        var holder = new GameObject("TemplateCheck");
        holder.SetActive(false);
        Log.MessageReceived += Collect;
        try { template.Instantiate(holder.Transform); }
        finally
        {
            Log.MessageReceived -= Collect;
            EngineObject.DestroyImmediate(holder);
        }
        return found.Count == 0 ? template : null;
    }
}

/// <summary>
/// Where each part of a template file starts, by the names the instantiator gives them in its messages: an object
/// by its path of names from the root ("Level05/Ring"), a component by " component N" after it, a designer value by
/// " (TypeName).field" after that, and an object's own settings by ".position", ".scale", ".rect.KEY".
/// </summary>
internal sealed class TemplatePlaces
{
    private readonly Dictionary<string, long> _starts = new(StringComparer.Ordinal);
    private readonly byte[] _utf8;

    private TemplatePlaces(byte[] utf8) => _utf8 = utf8;

    public static TemplatePlaces Of(string json, string rootName)
    {
        var places = new TemplatePlaces(Encoding.UTF8.GetBytes(json));
        try
        {
            var reader = new Utf8JsonReader(places._utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (reader.Read()) places.Walk(Node.Read(ref reader), rootName);
        }
        catch (JsonException) { /* parsed once already; a place not found is only a message without a line */ }
        return places;
    }

    /// <summary>The line and position of the longest known part that <paramref name="message"/> starts with; (0, 0) when none.</summary>
    public (int Line, int Position) Find(string message)
    {
        // A field that does not exist is pointed at itself, not at its component.
        const string NoField = ": no field \"";
        int nf = message.IndexOf(NoField, StringComparison.Ordinal);
        if (nf > 0 && _starts.TryGetValue(message[..nf] + "." + message[(nf + NoField.Length)..].TrimEnd('"'), out long fieldStart))
            return LineOf(fieldStart);
        string? best = null;
        foreach (var key in _starts.Keys)
        {
            if (key.Length <= (best?.Length ?? 0) || !message.StartsWith(key, StringComparison.Ordinal)) continue;
            if (message.Length == key.Length || message[key.Length] is ':' or '.' or '[' or ' ') best = key;
        }
        return best is null ? (0, 0) : LineOf(_starts[best]);
    }

    private (int Line, int Position) LineOf(long offset)
    {
        int line = 1;
        long lineStart = 0;
        for (long i = 0; i < offset && i < _utf8.Length; i++)
        {
            if (_utf8[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return (line, (int)(offset - lineStart) + 1);
    }

    private void Walk(Node node, string where)
    {
        if (node.Props is null) return;
        _starts.TryAdd(where, node.Start);
        foreach (var (name, start, value) in node.Props)
        {
            if (name is "position" or "scale") _starts.TryAdd(where + "." + name, start);
            if (name == "rect" && value.Props is not null)
                foreach (var (key, keyStart, _) in value.Props) _starts.TryAdd(where + ".rect." + key, keyStart);
        }
        if (node.Get("components")?.Items is { } components)
        {
            for (int i = 0; i < components.Count; i++)
            {
                string at = where + " component " + i;
                _starts.TryAdd(at, components[i].Start);
                var type = components[i].Get("type")?.Text;
                if (type is null || components[i].Get("values")?.Props is not { } values) continue;
                string typeName = type[(type.LastIndexOf('.') + 1)..];
                foreach (var (field, fieldStart, _) in values) _starts.TryAdd(at + " (" + typeName + ")." + field, fieldStart);
            }
        }
        if (node.Get("children")?.Items is { } children)
            foreach (var child in children)
                Walk(child, where + "/" + (child.Get("name")?.Text ?? "GameObject"));
    }

    /// <summary>A JSON value with the byte offset of its first token (and of each property's name).</summary>
    private sealed class Node
    {
        public long Start;
        public string? Text;
        public List<(string Name, long Start, Node Value)>? Props;
        public List<Node>? Items;

        public Node? Get(string name)
        {
            if (Props is null) return null;
            foreach (var p in Props)
                if (p.Name == name) return p.Value;
            return null;
        }

        public static Node Read(ref Utf8JsonReader r)
        {
            var n = new Node { Start = r.TokenStartIndex };
            switch (r.TokenType)
            {
                case JsonTokenType.StartObject:
                    n.Props = [];
                    while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                    {
                        string name = r.GetString() ?? "";
                        long start = r.TokenStartIndex;
                        r.Read();
                        n.Props.Add((name, start, Read(ref r)));
                    }
                    break;
                case JsonTokenType.StartArray:
                    n.Items = [];
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) n.Items.Add(Read(ref r));
                    break;
                case JsonTokenType.String:
                    n.Text = r.GetString();
                    break;
            }
            return n;
        }
    }
}
