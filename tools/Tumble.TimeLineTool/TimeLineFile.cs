using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumble.TimeLineTool;

/// <summary>
/// The ticket list of the music timeline inside a level file, edited in place: the same operations a designer
/// has on the timeline, with times and frames converted by the game's own physics step.
/// </summary>
public sealed class TimeLineFile
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly JsonNode _root;
    private readonly JsonObject _values;

    public string Path { get; }

    private TimeLineFile(string path, JsonNode root, JsonObject values)
    {
        Path = path;
        _root = root;
        _values = values;
    }

    public JsonArray Tickets => _values["tickets"] as JsonArray ?? (JsonArray)(_values["tickets"] = new JsonArray());

    /// <summary>Opens a level file; the first object holding a <c>Tumble.TimeLine</c> component is the one edited.</summary>
    public static TimeLineFile Open(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path)) ?? throw new InvalidDataException(path + " is empty");
        var values = FindTimeLine(root) ?? throw new InvalidDataException(path + " has no Tumble.TimeLine component");
        return new TimeLineFile(path, root, values);
    }

    private static JsonObject? FindTimeLine(JsonNode node)
    {
        if (node["components"] is JsonArray comps)
            foreach (var c in comps)
                if (c?["type"]?.GetValue<string>() == "Tumble.TimeLine")
                    return c["values"] as JsonObject ?? (JsonObject)(c["values"] = new JsonObject());
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (child is not null && FindTimeLine(child) is { } found) return found;
        return null;
    }

    public void Save()
    {
        string temp = Path + ".tmp";
        File.WriteAllText(temp, _root.ToJsonString(Indented) + "\n");
        File.Move(temp, Path, overwrite: true);
    }

    public static float TimeOf(int frame) => Engine.Time.FixedDeltaTime * frame;
    public static int FrameOf(float time) => (int)(time / Engine.Time.FixedDeltaTime);

    private static float TimeOf(JsonNode? ticket) => ticket?["time"]?.GetValue<float>() ?? 0;

    /// <summary>Appends a ticket at <paramref name="frame"/> physics steps.</summary>
    public JsonObject AddTicket(int frame, string? obj = null, Vector2? at = null, float destroy = -1, string? name = null)
    {
        var t = NewTicket(TimeOf(frame), frame, obj, at, destroy, name);
        Tickets.Add(t);
        return t;
    }

    /// <summary>Appends a ticket at a music time (seconds), its frame derived from it.</summary>
    public JsonObject AddAt(float time, string? obj, Vector2? at, float destroy, string? name)
    {
        var t = NewTicket(time, FrameOf(time), obj, at, destroy, name);
        Tickets.Add(t);
        return t;
    }

    private static JsonObject NewTicket(float time, int frame, string? obj, Vector2? at, float destroy, string? name)
    {
        var t = new JsonObject
        {
            ["name"] = name ?? "EventName",
            ["time"] = MathF.Round(time, 4),
            ["startFrame"] = frame,
        };
        if (obj is not null) t["obj"] = obj;
        if (at is { } p) t["Postion"] = new JsonArray(p.X, p.Y, 0);
        if (destroy > 0) t["destoryTime"] = MathF.Round(destroy, 4);
        return t;
    }

    /// <summary>A copy of ticket <paramref name="index"/>, appended when <paramref name="atEnd"/>, otherwise just before it.</summary>
    public JsonObject Copy(int index, bool atEnd)
    {
        var copy = (JsonObject)Tickets[CheckIndex(index)]!.DeepClone();
        if (atEnd) Tickets.Add(copy); else Tickets.Insert(index, copy);
        return copy;
    }

    public void Delete(int index) => Tickets.RemoveAt(CheckIndex(index));

    /// <summary>Each ticket's frame from its time, then the tickets in time order.</summary>
    public void GenerateFrameInfo()
    {
        var list = Tickets.Select(t => t!.DeepClone()).OrderBy(TimeOf).ToList();
        Tickets.Clear();
        foreach (var t in list)
        {
            t["startFrame"] = FrameOf(TimeOf(t));
            Tickets.Add(t);
        }
    }

    /// <summary>The latest ticket's frame plus 300: where a designer's view of the timeline ends.</summary>
    public int GetLastFrame() => FrameOf(Tickets.Count == 0 ? 0 : Tickets.Max(TimeOf)) + 300;

    public IEnumerable<string> Describe() => Tickets.Select((t, i) => string.Create(CultureInfo.InvariantCulture,
        $"{i,4}  {TimeOf(t),8:0.000} s  frame {t?["startFrame"]?.GetValue<int>() ?? 0,5}  {t?["obj"]?.GetValue<string>() ?? "(no object)"}  {t?["Postion"]?.ToJsonString() ?? ""}"));

    private int CheckIndex(int index) =>
        index >= 0 && index < Tickets.Count ? index : throw new ArgumentOutOfRangeException(nameof(index), $"ticket {index} does not exist ({Tickets.Count} tickets)");
}
