/*
 * Two entry points, HandleProtoMsg for indented text and HandleProtoMsg2Json for JSON, walk an
 * object graph by reflection. Each starts a recursive writer at depth 0 with an empty path set;
 * the writers call MarkedMembers for every record and pass each value back into themselves. The
 * path set and the depth travel down the recursion, so cyclic or very deep records end in a marker
 * instead of endless recursion. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using ProtoBuf;

/// <summary>A readable dump of a protocol-buffers record: every marked member, nested records and lists indented.</summary>
public static class ProtoUtil
{
    private const string Indent = "   ";
    /// <summary>
    /// Both writers test depth &gt; MaxDepth, so depths 0 to 32 are written and 33 is cut off. A
    /// list uses up a level as well as a record.
    /// </summary>
    private const int MaxDepth = 32;

    public static string HandleProtoMsg(object? obj)
    {
        if (obj is null) return "null";
        var sb = new StringBuilder();
        sb.Append("*************Begin:").Append(obj).Append("*************\n");
        // Comparing by reference keeps two distinct records with equal contents from being taken
        // for a cycle.
        WriteMembers(sb, obj, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        sb.Append("*************End:").Append(obj).Append("*************");
        return sb.ToString();
    }

    /// <summary>The same content as JSON: marked members by name, nested records as objects, lists as arrays.</summary>
    public static string HandleProtoMsg2Json(object? obj, bool compress = true)
    {
        // The inner using must end before the buffer is read, because disposing the writer flushes
        // its last bytes into the stream.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = !compress }))
            WriteJson(w, obj, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The marked members (properties or fields) in tag order, each with its name and how to read it.</summary>
    private static IEnumerable<(string Name, Func<object, object?> Read)> MarkedMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var members = new List<(int Tag, string Name, Func<object, object?> Read)>();
        // Indexers are skipped because GetValue is called here without index arguments.
        foreach (var p in type.GetProperties(flags))
            if (p.GetCustomAttribute<ProtoMemberAttribute>(true) is { } mark && p.GetIndexParameters().Length == 0)
                members.Add((mark.Tag, p.Name, target => Read(() => p.GetValue(target))));
        foreach (var f in type.GetFields(flags))
            if (f.GetCustomAttribute<ProtoMemberAttribute>(true) is { } mark)
                members.Add((mark.Tag, f.Name, target => Read(() => f.GetValue(target))));
        // The sort is stable, so members with equal tags keep the order they were added in,
        // properties before fields.
        return members.OrderBy(m => m.Tag).Select(m => (m.Name, m.Read));
    }

    private static bool IsMessage(object? value) => value is not null && value.GetType().IsDefined(typeof(ProtoContractAttribute), false);

    private static object? Read(Func<object?> read)
    {
        // Reflection wraps an exception from a getter; its message becomes the member's value, so
        // one failing property does not end the dump.
        try { return read(); }
        catch (TargetInvocationException ex) { return "<" + ex.InnerException?.Message + ">"; }
    }

    /// <param name="path">the records being written around this one: a record that contains itself is named, not walked again</param>
    private static void WriteMembers(StringBuilder sb, object obj, int depth, HashSet<object> path)
    {
        var pad = string.Concat(Enumerable.Repeat(Indent, depth));
        if (depth > MaxDepth)
        {
            sb.Append(pad).Append("...\n");
            return;
        }
        path.Add(obj);
        foreach (var (name, read) in MarkedMembers(obj.GetType()))
        {
            var value = read(obj);
            sb.Append(pad).Append(name).Append(": ");
            WriteValue(sb, value, depth, pad, path);
        }
        // Removing the record on the way out leaves only enclosing records in the set, so one
        // shared by two siblings is written in full both times.
        path.Remove(obj);
    }

    private const string Cycle = "<cycle>";

    private static void WriteValue(StringBuilder sb, object? value, int depth, string pad, HashSet<object> path)
    {
        if (value is not null && path.Contains(value))
        {
            sb.Append(Cycle).Append('\n');
        }
        else if (IsMessage(value))
        {
            sb.Append("{\n");
            WriteMembers(sb, value!, depth + 1, path);
            sb.Append(pad).Append("}\n");
        }
        else if (value is IEnumerable list and not string)
        {
            // The items are collected first because their count is printed ahead of them.
            var items = list.Cast<object?>().ToList();
            sb.Append("(Count=").Append(items.Count.ToString(CultureInfo.InvariantCulture)).Append("):\n");
            foreach (var item in items)
            {
                sb.Append(pad).Append(Indent);
                // For a list in the root record, a record item opens after three spaces, its
                // members sit at depth 2 with six, and its brace closes at three again.
                WriteValue(sb, item, depth + 1, pad + Indent, path);
            }
        }
        else
        {
            sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null").Append('\n');
        }
    }

    private static void WriteJson(Utf8JsonWriter w, object? value, int depth, HashSet<object> path)
    {
        if (value is null || depth > MaxDepth)
        {
            w.WriteNullValue();
            return;
        }
        if (IsMessage(value))
        {
            if (!path.Add(value))
            {
                w.WriteStringValue(Cycle);
                return;
            }
            w.WriteStartObject();
            foreach (var (name, read) in MarkedMembers(value.GetType()))
            {
                w.WritePropertyName(name);
                WriteJson(w, read(value), depth + 1, path);
            }
            w.WriteEndObject();
            path.Remove(value);
            return;
        }
        // Order matters: a string is also an IEnumerable and would otherwise become an array of
        // characters.
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            // JSON has no number form for NaN or infinity, so these go out as strings before the
            // raw-number case can meet them.
            case double d when !double.IsFinite(d): w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
            case float f when !float.IsFinite(f): w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); return;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteJson(w, item, depth + 1, path);
                w.WriteEndArray();
                return;
            case IConvertible c when value.GetType().IsPrimitive || value is decimal:
                // The invariant culture keeps 1.5 as 1.5; a decimal comma would not be valid JSON.
                w.WriteRawValue(Convert.ToString(c, CultureInfo.InvariantCulture)!);
                return;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); return;
        }
    }
}
