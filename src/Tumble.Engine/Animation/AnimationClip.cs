using System.Text.Json;

namespace Tumble.Engine.Animation;

/// <summary>What a curve drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y).</summary>
    Position,
    /// <summary>A rectangle's anchored position (x, y).</summary>
    AnchoredPosition,
    /// <summary>Local scale (x, y).</summary>
    Scale,
    /// <summary>Local rotation, degrees.</summary>
    Rotation,
    /// <summary>The colour of the object's graphic (r, g, b, a).</summary>
    Color,
    /// <summary>The alpha of the object's canvas group, or of its graphic's colour when it has no group.</summary>
    Alpha,
    /// <summary>The object's own active flag (on above 0.5).</summary>
    Active,
}

public enum Interpolation { Linear, Step, Smooth }

/// <summary>Keyframes of one property of one object (by path from the animator's object; "" is that object).</summary>
public sealed class AnimationCurve
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    public int Channels { get; }
    private readonly float[] _times;
    private readonly float[] _values;

    public AnimationCurve(string path, AnimatedProperty property, Interpolation interpolation, float[] times, float[] values)
    {
        Path = path;
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? Interpolation.Step : interpolation;
        Channels = ChannelsOf(property);
        if (times.Length == 0 || values.Length != times.Length * Channels)
            throw new ArgumentException("a curve needs at least one key and " + Channels + " values per key");
        _times = times;
        _values = values;
    }

    public int KeyCount => _times.Length;
    public float EndTime => _times[^1];

    public static int ChannelsOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position or AnimatedProperty.AnchoredPosition or AnimatedProperty.Scale => 2,
        AnimatedProperty.Color => 4,
        _ => 1,
    };

    /// <summary>The values at <paramref name="t"/> seconds (held before the first and after the last key).</summary>
    public void Sample(float t, Span<float> result)
    {
        int n = _times.Length;
        if (t <= _times[0] || n == 1)
        {
            _values.AsSpan(0, Channels).CopyTo(result);
            return;
        }
        if (t >= _times[n - 1])
        {
            _values.AsSpan((n - 1) * Channels, Channels).CopyTo(result);
            return;
        }
        int hi = 1;
        while (_times[hi] < t) hi++;
        int lo = hi - 1;
        float span = _times[hi] - _times[lo];
        float k = span <= 0 ? 1 : (t - _times[lo]) / span;
        k = Interpolation switch
        {
            Interpolation.Step => t >= _times[hi] ? 1 : 0,
            Interpolation.Smooth => k * k * (3 - 2 * k),
            _ => k,
        };
        for (int c = 0; c < Channels; c++)
        {
            float a = _values[lo * Channels + c], b = _values[hi * Channels + c];
            result[c] = a + (b - a) * k;
        }
    }
}

/// <summary>A call made when a clip's playback passes <see cref="time"/>: the method of that name on the animator's object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string? stringParameter;
    public float floatParameter;
    public int intParameter;
}

/// <summary>
/// A keyframed animation. Its JSON form:
/// <code>
/// { "name": "win_show", "length": 0.25, "loop": false,
///   "curves": [ { "path": "Window/Panel", "property": "scale", "interpolation": "smooth",
///                 "keys": [[0, 0.8, 0.8], [0.25, 1, 1]] } ],
///   "events": [ { "time": 0.25, "function": "OnShowDone", "string": "x" } ] }
/// </code>
/// Each key is the time followed by the property's values (2 for position, anchoredPosition and scale, 4 for
/// color, 1 for rotation, alpha and active). The length defaults to the last key's time.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; }
    public bool IsLooping { get; }
    public IReadOnlyList<AnimationCurve> Curves { get; }
    /// <summary>By time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationCurve> curves, IReadOnlyList<AnimationEvent>? events = null)
    {
        Name = name;
        Length = length;
        IsLooping = loop;
        Curves = curves;
        var sorted = events?.ToList() ?? new List<AnimationEvent>();
        sorted.Sort((a, b) => a.time.CompareTo(b.time));
        Events = sorted;
    }

    public override string ToString() => Name;

    /// <summary>Reads a clip; faulty curves or events are logged with the source and the place, and skipped.</summary>
    public static AnimationClip? FromJson(JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"animation {source}: a clip must be an object");
            return null;
        }
        string clipName = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        string where = $"animation {source}: clip \"{clipName}\"";
        var curves = new List<AnimationCurve>();
        if (e.TryGetProperty("curves", out var cs) && cs.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var c in cs.EnumerateArray())
            {
                var curve = ReadCurve(c, $"{where} curve {i}");
                if (curve is not null) curves.Add(curve);
                i++;
            }
        }
        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var es) && es.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ev in es.EnumerateArray())
            {
                var fn = ev.ValueKind == JsonValueKind.Object && ev.TryGetProperty("function", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
                if (string.IsNullOrEmpty(fn) || !TryFloat(ev, "time", out float t))
                {
                    Log.Error($"{where} event {i}: needs \"time\" and \"function\", skipped");
                    i++;
                    continue;
                }
                events.Add(new AnimationEvent
                {
                    time = t,
                    functionName = fn,
                    stringParameter = ev.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null,
                    floatParameter = TryFloat(ev, "float", out float fl) ? fl : 0,
                    intParameter = ev.TryGetProperty("int", out var iv) && iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int ii) ? ii : 0,
                });
                i++;
            }
        }
        float end = 0;
        foreach (var c in curves) end = MathF.Max(end, c.EndTime);
        foreach (var ev in events) end = MathF.Max(end, ev.time);
        float length = TryFloat(e, "length", out float len) && len >= 0 ? len : end;
        bool loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        return new AnimationClip(clipName, length, loop, curves, events);
    }

    private static AnimationCurve? ReadCurve(JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            Log.Error(where + ": must be an object, skipped");
            return null;
        }
        string path = c.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
        string? prop = c.TryGetProperty("property", out var pr) && pr.ValueKind == JsonValueKind.String ? pr.GetString() : null;
        if (prop is null || !Enum.TryParse<AnimatedProperty>(prop, ignoreCase: true, out var property))
        {
            Log.Error($"{where}: unknown property \"{prop}\", skipped");
            return null;
        }
        var interp = Interpolation.Linear;
        if (c.TryGetProperty("interpolation", out var ip) && (ip.ValueKind != JsonValueKind.String || !Enum.TryParse(ip.GetString(), true, out interp)))
        {
            Log.Error($"{where}: unknown interpolation {ip}, linear used");
            interp = Interpolation.Linear;
        }
        int channels = AnimationCurve.ChannelsOf(property);
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            Log.Error(where + ": no keys, skipped");
            return null;
        }
        var times = new List<float>();
        var values = new List<float>();
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != channels + 1 || !AllNumbers(key))
            {
                Log.Error($"{where} key {k}: needs the time and {channels} value(s), skipped");
                k++;
                continue;
            }
            float t = key[0].GetSingle();
            if (times.Count > 0 && t < times[^1])
            {
                Log.Error($"{where} key {k}: time {t} is before the previous key, skipped");
                k++;
                continue;
            }
            times.Add(t);
            for (int ch = 1; ch <= channels; ch++) values.Add(key[ch].GetSingle());
            k++;
        }
        if (times.Count == 0) return null;
        return new AnimationCurve(path, property, interp, times.ToArray(), values.ToArray());
    }

    private static bool AllNumbers(JsonElement arr)
    {
        foreach (var v in arr.EnumerateArray())
            if (v.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    internal static bool TryFloat(JsonElement e, string key, out float value)
    {
        value = 0;
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number) return false;
        value = v.GetSingle();
        return float.IsFinite(value);
    }
}
