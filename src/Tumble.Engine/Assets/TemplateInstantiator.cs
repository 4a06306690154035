/*
 * Copies a template's JSON tree into GameObjects and finds component classes by name for it.
 * Instantiate makes the root and calls Build, which recurses through nested templates and children
 * and, through AddComponent, queues each component's values in a list shared by the whole copy.
 * Once the tree stands, ApplyValues drains that list, using FindMember to pick the target and
 * Convert to read the JSON, with ResolveRef turning paths into live objects. Many data faults are
 * logged with the template's source and a path to the spot, and the copy goes on without that
 * part. ComponentTypes keeps its name table in static state behind one lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tumble.Engine;

/// <summary>
/// Turns a template into live objects in three passes — build every object and component without running any
/// hook, set the designer values and resolve references by path, then run the hooks (creation, enable) for the
/// whole copy — so that a component's creation hook sees its designer values and its siblings.
/// </summary>
internal static class TemplateInstantiator
{
    /// <summary>
    /// Values wait here because a reference may point at an object that Build has not reached yet.
    /// Scope is kept with them so that, when they are applied later, paths still start at the root
    /// of the template that wrote them.
    /// </summary>
    private sealed class Pending(Context scope, Component component, JsonElement values, string where)
    {
        public Context Scope { get; } = scope;
        public Component Component { get; } = component;
        public JsonElement Values { get; } = values;
        public string Where { get; } = where;
    }

    /// <summary>
    /// One template being copied: its file (for messages) and the object its reference paths start from. A nested
    /// template gets its own context, so that its references stay inside its own part of the copy.
    /// </summary>
    private sealed class Context(Template template, GameObject root, Context? outer = null)
    {
        public Template Template { get; } = template;
        public GameObject Root { get; } = root;
        public Context? Outer { get; } = outer;
        /// <summary>
        /// Nested contexts reuse the outermost list, so the single loop in Instantiate covers the
        /// whole copy. Entries keep build order: a nested template's values come before those of
        /// the node that uses it, and when both set the same member the later, outer value wins.
        /// </summary>
        public List<Pending> Values { get; } = outer?.Values ?? new();
        /// <summary>The root of the whole copy (the outermost template's).</summary>
        public GameObject CopyRoot => Outer?.CopyRoot ?? Root;

        /// <summary>
        /// Walks outwards through the enclosing templates only. If A uses B and B uses A, the
        /// second A is refused, while two sibling nodes may both use B because neither context
        /// encloses the other.
        /// </summary>
        public bool IsCopying(Template t)
        {
            for (var c = this; c is not null; c = c.Outer)
                if (ReferenceEquals(c.Template, t)) return true;
            return false;
        }
    }

    public static GameObject Instantiate(Template template, Transform? parent)
    {
        var node = template.Root;
        // The kind of transform is settled at construction; ApplyObjectSettings applies "rect"
        // values only to an object that already has a RectTransform.
        bool rect = node.TryGetProperty("rect", out _) || parent is RectTransform;
        var go = new GameObject(Str(node, "name") ?? template.Name, rect);
        // Only an explicit false makes the copy inactive; a missing key or any other value counts
        // as active.
        bool active = !node.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        // Built inactive so that no hook runs before the whole copy exists.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var ctx = new Context(template, go);
        Build(ctx, go, node, go.Name, depth: 0);
        // Must follow the complete Build, or a reference to a later sibling would find nothing.
        // Each entry is applied in its own scope, not in the outermost context.
        foreach (var p in ctx.Values) ApplyValues(p.Scope, p);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The order inside gives overriding its meaning: the nested template is built onto the object
    /// first, then this node's own settings, components and children are laid over it.
    /// </summary>
    private static void Build(Context ctx, GameObject go, JsonElement node, string where, int depth)
    {
        // Child levels and template nesting both count. A node at depth 64 is still built; at
        // depth 65 a child already made by the caller stays in the copy, but without settings,
        // components or children.
        if (depth > 64)
        {
            Log.Error($"template {ctx.Template.Source}: {where}: nested deeper than 64 levels, rest skipped");
            return;
        }
        // The nested template is built onto this same object, not onto a child of it. When it
        // cannot be used, the error is logged and the node's own content below is still applied.
        if (node.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String)
        {
            var inner = TemplateLibrary.Get(nested.GetString()!);
            if (inner is null)
                Log.Error($"template {ctx.Template.Source}: {where}: template \"{nested.GetString()}\" not found");
            else if (ctx.IsCopying(inner))
                Log.Error($"template {ctx.Template.Source}: {where}: template \"{nested.GetString()}\" contains itself, not copied again");
            else if (inner.Root.ValueKind == JsonValueKind.Object)
                Build(new Context(inner, go, ctx), go, inner.Root, where, depth + 1);
        }
        ApplyObjectSettings(ctx, go, node, where);
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Object) AddComponent(ctx, go, c, where + " component " + i);
                else Log.Error($"template {ctx.Template.Source}: {where} component {i}: a component must be an object");
                i++;
            }
        }
        if (node.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in kids.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"template {ctx.Template.Source}: {where}: a child must be an object");
                    continue;
                }
                // Children of a RectTransform get one too, even without a "rect" key, so the kind
                // carries down the tree.
                bool rect = k.TryGetProperty("rect", out _) || go.Transform is RectTransform;
                var child = new GameObject(Str(k, "name") ?? "GameObject", go.Transform, rect);
                // Build itself does not read "active", so for a nested template the flag on the
                // node that uses it decides, not the one on the nested root.
                if (k.TryGetProperty("active", out var ka) && ka.ValueKind == JsonValueKind.False) child.SetActive(false);
                Build(ctx, child, k, where + "/" + child.Name, depth + 1);
            }
        }
    }

    /// <summary>
    /// Absent keys leave the object as it is, which is how settings from a nested template survive
    /// when the outer node does not mention them.
    /// </summary>
    private static void ApplyObjectSettings(Context ctx, GameObject go, JsonElement node, string where)
    {
        // Instantiate has already named the copy's root, and a template nested on that root must
        // not rename it. Elsewhere a child without a name starts as "GameObject" and takes the
        // nested root's name, if it has one.
        if (Str(node, "name") is string n && go != ctx.CopyRoot) go.Name = n;
        if (Str(node, "tag") is string tag) go.Tag = tag;
        if (node.TryGetProperty("layer", out var layer))
        {
            // A number must be a whole one from 0 to Layers.Count - 1. One outside that range, or
            // a fraction such as 1.5, falls through to the error and leaves the layer unchanged.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int li) && li is >= 0 and < Layers.Count) go.Layer = li;
            else if (layer.ValueKind == JsonValueKind.String) go.Layer = Layers.Ensure(layer.GetString()!);
            else Log.Error($"template {ctx.Template.Source}: {where}: bad layer {layer}");
        }
        var t = go.Transform;
        if (node.TryGetProperty("position", out var pos)) t.LocalPosition = (Vector2)ConvertOrDefault(ctx, pos, typeof(Vector2), where + ".position");
        if (node.TryGetProperty("rotation", out var rot) && rot.ValueKind == JsonValueKind.Number) t.LocalRotation = rot.GetSingle();
        if (node.TryGetProperty("scale", out var sc)) t.LocalScale = (Vector2)ConvertOrDefault(ctx, sc, typeof(Vector2), where + ".scale");
        if (node.TryGetProperty("rect", out var rect) && rect.ValueKind == JsonValueKind.Object && t is RectTransform rt)
        {
            // Falls back to the current value d when the key is missing, so a partial "rect"
            // changes only the keys it names.
            Vector2 V(string key, Vector2 d) => rect.TryGetProperty(key, out var e) ? (Vector2)ConvertOrDefault(ctx, e, typeof(Vector2), where + ".rect." + key) : d;
            rt.AnchorMin = V("anchorMin", rt.AnchorMin);
            rt.AnchorMax = V("anchorMax", rt.AnchorMax);
            rt.Pivot = V("pivot", rt.Pivot);
            rt.SizeDelta = V("sizeDelta", rt.SizeDelta);
            rt.AnchoredPosition = V("anchoredPosition", rt.AnchoredPosition);
        }
    }

    private static void AddComponent(Context ctx, GameObject go, JsonElement c, string where)
    {
        var typeName = Str(c, "type");
        if (typeName is null)
        {
            Log.Error($"template {ctx.Template.Source}: {where}: component without \"type\"");
            return;
        }
        var type = ComponentTypes.Find(typeName);
        if (type is null)
        {
            Log.Error($"template {ctx.Template.Source}: {where}: unknown component type \"{typeName}\", skipped");
            return;
        }
        Component comp;
        // The object already has its transform, so an entry for a transform type is directed to
        // that one and its values are queued for it instead of a second being added.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            comp = go.Transform;
        }
        else
        {
            // A node copied from a nested template may already carry the component: its values are overridden.
            comp = go.GetComponent(type) is Component existing && existing.GetType() == type && c.TryGetProperty("merge", out var m) && m.ValueKind == JsonValueKind.True
                ? existing
                : go.AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!, runLifecycle: false);
        }
        if (comp is Behaviour b && c.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False) b.Enabled = false;
        if (c.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Object)
            ctx.Values.Add(new Pending(ctx, comp, values, where + " (" + type.Name + ")"));
    }

    /// <summary>
    /// Each property stands alone: an unknown name, an unreadable value or a rejected assignment is
    /// logged, and the remaining ones are still applied.
    /// </summary>
    private static void ApplyValues(Context ctx, Pending p)
    {
        var type = p.Component.GetType();
        foreach (var prop in p.Values.EnumerateObject())
        {
            var member = FindMember(type, prop.Name);
            if (member is null)
            {
                Log.Error($"template {ctx.Template.Source}: {p.Where}: no field \"{prop.Name}\"");
                continue;
            }
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // A failed conversion leaves the member's existing value in place. An unresolved
            // "$ref" is different: it converts to null, and that null is assigned.
            if (!TryConvert(ctx, prop.Value, memberType, p.Where + "." + prop.Name, out var value)) continue;
            try
            {
                if (member is FieldInfo fi) fi.SetValue(p.Component, value);
                else ((PropertyInfo)member).SetValue(p.Component, value);
            }
            catch (Exception ex) when (ex is ArgumentException or TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner message
                // is the one that tells what went wrong.
                Log.Error($"template {ctx.Template.Source}: {p.Where}.{prop.Name}: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    /// <summary>
    /// Climbs from the class to its bases one level at a time, because reflection on a derived type
    /// does not return private fields of its bases. The most derived match wins, and at each level
    /// a field goes before a property. Non-public fields qualify, readonly ones do not; a property
    /// needs a public accessor and some setter, which may be private. Names are case-sensitive.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly) return f;
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (p is not null && p.CanWrite) return p;
        }
        return null;
    }

    /// <summary>
    /// Callers unbox the result to a value type, so null would throw; a failed read gives the
    /// type's default instead, (0, 0) for a Vector2.
    /// </summary>
    private static object ConvertOrDefault(Context ctx, JsonElement e, Type t, string where) =>
        TryConvert(ctx, e, t, where, out var v) && v is not null ? v : Activator.CreateInstance(t)!;

    /// <summary>
    /// Turns the listed exceptions into one log line and false; others pass through. Convert calls
    /// itself directly for inner values, so one bad element fails the whole member: [1, "a"] for an
    /// int array assigns nothing.
    /// </summary>
    private static bool TryConvert(Context ctx, JsonElement e, Type t, string where, out object? value)
    {
        value = null;
        try
        {
            value = Convert(ctx, e, t, where);
            return true;
        }
        // Short arrays (a vector of one number) and types that cannot be made from data are data faults too.
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or InvalidCastException or OverflowException
                                       or ArgumentException or KeyNotFoundException or IndexOutOfRangeException or MemberAccessException)
        {
            Log.Error($"template {ctx.Template.Source}: {where}: cannot read {e.ValueKind} as {t.Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The order of the tests matters: nullable types are unwrapped first, so null stays null for
    /// an int? but becomes 0 for an int, and "$ref" is recognised before the target type is
    /// considered, so references also work inside arrays, lists and plain objects.
    /// </summary>
    private static object? Convert(Context ctx, JsonElement e, Type t, string where)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null) return e.ValueKind == JsonValueKind.Null ? null : Convert(ctx, e, nullable, where);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$ref", out var r))
            return ResolveRef(ctx, r.GetString() ?? "", t, where);
        if (t == typeof(Template))
        {
            // Accepts either an object with a "$template" name or the bare name as a string.
            var name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$template", out var tn) ? tn.GetString() : e.GetString();
            var found = name is null ? null : TemplateLibrary.Get(name);
            if (found is null) Log.Error($"template {ctx.Template.Source}: {where}: template \"{name}\" not found");
            return found;
        }
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        // Values that are not strings keep their JSON text, so 12 becomes "12" and true becomes
        // "true".
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(uint)) return e.GetUInt32();
        if (t == typeof(long)) return e.GetInt64();
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(double)) return e.GetDouble();
        if (t.IsEnum)
        {
            // A number is taken as it is, without checking that the enum defines it; a name must
            // match in case.
            if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, e.GetInt32());
            return Enum.Parse(t, e.GetString()!, ignoreCase: false);
        }
        if (t == typeof(Vector2))
        {
            if (e.ValueKind == JsonValueKind.Object) return new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle());
            return new Vector2(e[0].GetSingle(), e[1].GetSingle());
        }
        // The third number is optional: [1, 2] gives (1, 2, 0).
        if (t == typeof(Vector3))
            return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e.GetArrayLength() > 2 ? e[2].GetSingle() : 0);
        if (t == typeof(Color)) return Color.FromJson(e);
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) { arr.SetValue(Convert(ctx, item, et, where + "[" + i + "]"), i); i++; }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(Convert(ctx, item, et, where + "[" + i++ + "]"));
            return list;
        }
        // Plain data classes and structs are built in place from their fields. Engine objects are
        // excluded, as they have to be reached through "$ref"; written inline they end at the
        // exception below.
        if (e.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(t))
        {
            var obj = Activator.CreateInstance(t, nonPublic: true)!;
            // Members not listed keep what the constructor gave them. An unknown name is only
            // logged, but a value that cannot be converted throws and discards the whole object.
            foreach (var prop in e.EnumerateObject())
            {
                var member = FindMember(t, prop.Name);
                if (member is null)
                {
                    Log.Error($"template {ctx.Template.Source}: {where}: {t.Name} has no field \"{prop.Name}\"");
                    continue;
                }
                var mt = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var v = Convert(ctx, prop.Value, mt, where + "." + prop.Name);
                if (member is FieldInfo fi) fi.SetValue(obj, v); else ((PropertyInfo)member).SetValue(obj, v);
            }
            return obj;
        }
        throw new FormatException("unsupported value");
    }

    /// <summary>
    /// Runs after the tree is built, so every component of the copy can be found. Paths start at
    /// the root of the template that wrote them, and "" or "." means that root itself.
    /// </summary>
    private static object? ResolveRef(Context ctx, string path, Type t, string where)
    {
        Transform? target = path is "" or "." ? ctx.Root.Transform : ctx.Root.Transform.Find(path);
        if (target is null)
        {
            Log.Error($"template {ctx.Template.Source}: {where}: no object at path \"{path}\"");
            return null;
        }
        if (t == typeof(GameObject) || t == typeof(object)) return target.GameObject;
        // Asking for a RectTransform where the target has a plain Transform gives null.
        if (typeof(Transform).IsAssignableFrom(t)) return t.IsInstanceOfType(target) ? target : null;
        var comp = target.GameObject.GetComponent(t);
        if (comp is null) Log.Error($"template {ctx.Template.Source}: {where}: object \"{path}\" has no {t.Name}");
        return comp;
    }

    /// <summary>
    /// Gives null both for a missing key and for a value that is not a string, so callers treat the
    /// two alike. The node must be a JSON object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Str(JsonElement node, string key) =>
        node.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

/// <summary>
/// Finds component classes by full or short name across the loaded assemblies. Only assemblies that can hold a
/// component (this one and those referencing it) are read, each once: a name not found is looked for again only
/// in assemblies loaded since.
/// </summary>
public static class ComponentTypes
{
    /// <summary>
    /// Full and short names share this table. Like Scanned and Holders, it is read and changed only
    /// while Gate is held.
    /// </summary>
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly object Gate = new();

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var t))
            {
                ScanNewAssemblies();
                ByName.TryGetValue(name, out t);
            }
            return t;
        }
    }

    /// <summary>Names of the assemblies that can hold a component: the engine's, and any that references one of them.</summary>
    private static readonly HashSet<string> Holders = new(StringComparer.Ordinal) { typeof(Component).Assembly.GetName().Name! };

    /// <summary>
    /// The caller must hold Gate. Holders carries over between calls, so an assembly loaded later
    /// can qualify through one accepted earlier.
    /// </summary>
    private static void ScanNewAssemblies()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !Scanned.Contains(a)).ToList();
        // A component's class may derive from another assembly's, which derives from the engine's: take the
        // holders in as many rounds as it takes.
        var refs = loaded.ToDictionary(a => a, a => a.GetReferencedAssemblies().Select(r => r.Name).ToArray());
        // Repeats until a round adds nothing. If B references A, A references the engine, and B is
        // listed first, round one adds A, round two adds B and round three ends the loop.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var asm in loaded)
                if (asm.GetName().Name is string n && !Holders.Contains(n) && refs[asm].Any(r => r is not null && Holders.Contains(r)))
                    grew |= Holders.Add(n);
        }
        foreach (var asm in loaded)
        {
            Scanned.Add(asm);
            if (asm.GetName().Name is not string name || !Holders.Contains(name)) continue;
            Type?[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // place of the failures; hence the null test below.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                // A full name takes its key outright, while a short name goes to the first class
                // scanned. With Game.Door and Mod.Door, "Door" finds whichever came first and the
                // other needs its full name. A class without a namespace has equal names and so
                // claims the short key.
                if (t.FullName is string full) ByName[full] = t;
                ByName.TryAdd(t.Name, t);
            }
        }
    }
}
