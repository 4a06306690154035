/*
 * Finds animator controllers and clips by name and keeps each one found in a table for the rest of
 * the run or until Clear. A lookup tries the table first, then the replaceable resolver, and
 * stores what the resolver returns. Registered entries go into the same tables, so they win over
 * the resolver and replace an earlier entry of the same name. The tables take no lock.
 */
namespace Tumble.Engine.Animation;

/// <summary>
/// Animator controllers and shared clips by name. The default resolvers read "animations/NAME.json" from the
/// package data folder; the game registers what its bundles carry, tests register their own.
/// </summary>
public static class AnimationLibrary
{
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimationClip> Clips = new(StringComparer.Ordinal);

    public static Func<string, AnimatorController?> ControllerResolver { get; set; } = DefaultController;
    public static Func<string, AnimationClip?> ClipResolver { get; set; } = DefaultClip;

    /// <summary>
    /// Only a found controller is stored: a null result is not remembered, so a missing name runs
    /// the resolver, and its logging, again on each call.
    /// </summary>
    public static AnimatorController? GetController(string name)
    {
        if (Controllers.TryGetValue(name, out var c)) return c;
        c = ControllerResolver(name);
        if (c is not null) Controllers[name] = c;
        return c;
    }

    /// <summary>
    /// Stores the clip under the name asked for, while Register uses the clip's own name; the two
    /// can differ when the JSON names the clip otherwise.
    /// </summary>
    public static AnimationClip? GetClip(string name)
    {
        if (Clips.TryGetValue(name, out var c)) return c;
        c = ClipResolver(name);
        if (c is not null) Clips[name] = c;
        return c;
    }

    public static void Register(string name, AnimatorController controller) => Controllers[name] = controller;
    public static void Register(AnimationClip clip) => Clips[clip.Name] = clip;

    /// <summary>
    /// Empties the tables but leaves the resolvers as they are set.
    /// </summary>
    public static void Clear()
    {
        Controllers.Clear();
        Clips.Clear();
    }

    /// <summary>
    /// The name is checked before it becomes part of a path; null means the reason is already
    /// logged.
    /// </summary>
    private static string? PathFor(string name)
    {
        if (!PathSafety.IsSafeRelative(name))
        {
            Log.Error("animation name refused: " + name);
            return null;
        }
        var path = Path.Combine(AppPaths.PackageDataPath, "animations", name + ".json");
        if (File.Exists(path)) return path;
        Log.Error("animation not found: " + name + " (" + path + ")");
        return null;
    }

    private static AnimatorController? DefaultController(string name)
    {
        var path = PathFor(name);
        if (path is null) return null;
        try { return AnimatorController.Parse(File.ReadAllText(path), path); }
        catch (IOException ex)
        {
            Log.Error("animation " + path + " could not be read: " + ex.Message);
            return null;
        }
    }

    private static AnimationClip? DefaultClip(string name)
    {
        var path = PathFor(name);
        if (path is null) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            return AnimationClip.FromJson(doc.RootElement, path);
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            Log.Error("animation clip " + path + " could not be read: " + ex.Message);
            return null;
        }
    }
}
