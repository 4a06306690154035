using System.Text.Json;

namespace Tumble.Engine;

/// <summary>
/// An object tree as data: the format of levels, windows, shared objects and the first scene. A template node is
/// JSON of the form
/// <code>
/// { "name": "Star", "tag": "Star", "layer": "Item", "active": true,
///   "position": [0, 120], "rotation": 0, "scale": [1, 1],
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "anchoredPosition": [0,0], "sizeDelta": [0,0] },
///   "components": [ { "type": "Tumble.StarConfig", "enabled": true, "values": { "score": 1, "target": { "$ref": "Body" } } } ],
///   "children": [ ... ],
///   "template": "shared/Spark" }
/// </code>
/// Inside "values", { "$ref": "Child/Path" } names an object of the same copy by path from the template's root
/// ("" is the root); { "$template": "name" } names another template through the library. A node with "template"
/// is a copy of that template, with this node's own settings applied on top of its root.
/// </summary>
public sealed class Template
{
    public string Source { get; }
    public JsonElement Root { get; }
    public string Name { get; }

    private Template(string source, string name, JsonElement root)
    {
        Source = source;
        Name = name;
        Root = root;
    }

    /// <summary>Parses a template; a malformed one is logged with the file and the place, and gives null.</summary>
    public static Template? Parse(string json, string source) => Parse(json, source, out _);

    /// <summary>Parses a template; text that is not JSON gives null with the place in <paramref name="syntaxFault"/> (and is logged).</summary>
    public static Template? Parse(string json, string source, out TemplateFault? syntaxFault)
    {
        syntaxFault = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"template {source}: the top level must be an object");
                return null;
            }
            var root = doc.RootElement.Clone();
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(source);
            return new Template(source, name, root);
        }
        catch (JsonException ex)
        {
            int line = (int)(ex.LineNumber ?? 0) + 1, position = (int)(ex.BytePositionInLine ?? 0) + 1;
            // The reader's message ends with the place in its own words; the place is given once, ours.
            int cut = ex.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            syntaxFault = new TemplateFault("not valid JSON: " + (cut > 0 ? ex.Message[..cut] : ex.Message), line, position);
            Log.Error($"template {source} is not valid JSON at line {line}, byte {position}: {ex.Message}");
            return null;
        }
    }

    public static Template? Load(string path)
    {
        try { return Parse(File.ReadAllText(path), path); }
        catch (IOException ex)
        {
            Log.Error($"template {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Makes a copy of the template under <paramref name="parent"/> (at the root when null).</summary>
    public GameObject Instantiate(Transform? parent = null) => TemplateInstantiator.Instantiate(this, parent);

    public override string ToString() => Name + " (" + Source + ")";
}

/// <summary>
/// Templates by name for the running world (<see cref="World.Templates"/>): registered ones first, then whatever
/// the resolver finds (the game's bundles, or the package files by default).
/// </summary>
public static class TemplateLibrary
{
    private static TemplateStore Store => World.Current.Templates;

    /// <summary>Resolves a name to a template; set by the game (bundles) or tests. The default reads package files.</summary>
    public static Func<string, Template?> Resolver
    {
        get => Store.Resolver;
        set => Store.Resolver = value;
    }

    public static Template? Get(string name) => Store.Get(name);

    public static void Register(string name, Template template) => Store.Register(name, template);

    public static void Clear() => Store.Clear();
}

/// <summary>One world's templates: those registered by name and a cache of those resolved.</summary>
public sealed class TemplateStore
{
    private readonly Dictionary<string, Template> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _cache = new(StringComparer.Ordinal);
    // Templates read from one package folder are not the templates of another (tests and tools switch folders);
    // templates registered by name stay.
    private string? _cachedFor;

    public Func<string, Template?> Resolver { get; set; } = DefaultResolve;

    public Template? Get(string name)
    {
        var package = AppPaths.PackageDataPath;
        if (_cachedFor != package)
        {
            _cache.Clear();
            _cachedFor = package;
        }
        if (_registered.TryGetValue(name, out var t) || _cache.TryGetValue(name, out t)) return t;
        t = Resolver(name);
        if (t is not null) _cache[name] = t;
        return t;
    }

    public void Register(string name, Template template) => _registered[name] = template;

    public void Clear()
    {
        _registered.Clear();
        _cache.Clear();
    }

    private static Template? DefaultResolve(string name)
    {
        if (!PathSafety.IsSafeRelative(name))
        {
            Log.Error("template name refused: " + name);
            return null;
        }
        var path = Path.Combine(AppPaths.PackageDataPath, "templates", name + ".json");
        if (!File.Exists(path))
        {
            Log.Error("template not found: " + name + " (" + path + ")");
            return null;
        }
        return Template.Load(path);
    }
}

/// <summary>Checks for names that come from data and become file paths.</summary>
public static class PathSafety
{
    /// <summary>A relative path of plain segments: no "..", no root, no drive, no backslash, no empty segment.</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/')) return false;
        foreach (var seg in path.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == "..") return false;
        return true;
    }
}
