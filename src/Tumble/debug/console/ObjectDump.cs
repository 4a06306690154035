/*
 * Turns an object graph into indented JSON by reflection. ToJson sets up the writer and an empty
 * set of ancestors, then Write calls itself for each item, field and property. Write first settles
 * values that have a direct text form, then applies the depth and cycle limits, and only then
 * opens an array or object. The set holds just the objects on the way down to the current value,
 * so each call must take its own entry out again.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Tumble.Engine;

namespace Pebble;

/// <summary>
/// The readable JSON form of any object for the console: public fields and readable properties by name, lists as
/// arrays. It stops at <see cref="MaxDepth"/> levels and at <see cref="MaxItems"/> items of a list, names an
/// object that contains itself instead of walking it again, shows scene objects by their path only, and a
/// property that throws by its error.
/// </summary>
public static class ObjectDump
{
    public const int MaxDepth = 8;
    public const int MaxItems = 200;
    public const string Cycle = "<cycle>";

    public static string ToJson(object? obj)
    {
        using var buffer = new MemoryStream();
        // Compares by identity, so two equal but separate objects are not taken for a cycle.
        // Leaving this block disposes the writer, which flushes it before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w, obj, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth, HashSet<object> path)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            // Must come before the list branch, since a string is also enumerable and would be
            // written as characters.
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            // JSON has no number for NaN or infinity, so these go out as strings before the raw
            // number case can meet them.
            case double d when !double.IsFinite(d): w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); return;
            case float f when !float.IsFinite(f): w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); return;
            case IConvertible c when value.GetType().IsPrimitive || value is decimal:
                w.WriteRawValue(Convert.ToString(c, CultureInfo.InvariantCulture)!);
                return;
            case GameObject go: w.WriteStringValue(go.IsAlive() ? go.Transform.HierarchyPath : "<destroyed>"); return;
            case Component comp: w.WriteStringValue(comp.IsAttached ? comp.Transform.HierarchyPath + " (" + comp.GetType().Name + ")" : comp.GetType().Name); return;
            case Delegate or Type or MemberInfo: w.WriteStringValue(value.ToString()); return;
        }
        var type = value.GetType();
        // The root is depth 0, so a list or object at depth 8 becomes its type name, while plain
        // values there were already written above.
        if (depth >= MaxDepth)
        {
            w.WriteStringValue("<" + type.Name + ">");
            return;
        }
        // Boxed value types have no lasting identity, so they are not tracked; the depth limit
        // still bounds them.
        if (!type.IsValueType && !path.Add(value))
        {
            w.WriteStringValue(Cycle);
            return;
        }
        try
        {
            // A collection is written by its items alone, without its own properties; a dictionary
            // becomes an array of Key and Value objects.
            if (value is IEnumerable list)
            {
                w.WriteStartArray();
                int n = 0;
                foreach (var item in list)
                {
                    // With 201 items, 200 are written and "..." takes the place of the last.
                    if (n++ == MaxItems)
                    {
                        w.WriteStringValue("...");
                        break;
                    }
                    Write(w, item, depth + 1, path);
                }
                w.WriteEndArray();
                return;
            }
            w.WriteStartObject();
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                w.WritePropertyName(f.Name);
                Write(w, f.GetValue(value), depth + 1, path);
            }
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers need arguments, so they are skipped along with write-only properties.
                if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
                object? v;
                // Reading runs the getter's own code. Reflection wraps what it throws, so the
                // inner exception's name is shown, such as "<InvalidOperationException>".
                try { v = p.GetValue(value); }
                catch (TargetInvocationException ex) { v = "<" + (ex.InnerException ?? ex).GetType().Name + ">"; }
                w.WritePropertyName(p.Name);
                Write(w, v, depth + 1, path);
            }
            w.WriteEndObject();
        }
        finally
        {
            // Lets an object shared by two siblings be written in full twice. The cycle return
            // above lies outside the try, so it leaves the ancestor's entry in place.
            if (!type.IsValueType) path.Remove(value);
        }
    }
}
