using System.Numerics;
using Tumble.Engine;

/// <summary>
/// The game's utilities: cloning objects from templates, finding children, conversions between screen, world and
/// canvas, text and colour conversions, time stamps (from the network too) and the error log.
/// </summary>
public static partial class GameUtil
{
    /// <summary>A request to <see cref="CloneGo(CloneGoData?)"/>.</summary>
    public sealed class CloneGoData
    {
        public Transform? parent;
        /// <summary>The template to copy; none makes an empty object.</summary>
        public Template? templateObject;
        /// <summary>The clone's name; empty keeps the copy's.</summary>
        public string? name;
        /// <summary>Stretch a widget clone over its parent.</summary>
        public bool isStretchUI;
        public float scale = 1;
        /// <summary>Keep the copy's own position, rotation and scale (scale still multiplied by <see cref="scale"/>).</summary>
        public bool useOrignal;
        /// <summary>Destroy the parent's children (at the end of the frame) first.</summary>
        public bool clean;
        public bool active;
    }

    public static GameObject? CloneGo(CloneGoData? data) => Clone(data?.templateObject, data?.parent, data?.name, data?.isStretchUI ?? false,
        data?.scale ?? 1, data?.useOrignal ?? false, data?.clean ?? false, data?.active ?? false, scaleFromCopy: true, data is null);

    /// <summary>A clone as <see cref="CloneGo(CloneGoData?)"/> with a new component <typeparamref name="T"/>, which is returned.</summary>
    public static T? CloneGo<T>(CloneGoData? data) where T : Component, new() => CloneGo(data)?.AddComponent<T>();

    /// <summary>The one way both utility classes clone; they differ only in whether a kept pose keeps its scale.</summary>
    internal static GameObject? Clone(Template? template, Transform? parent, string? name, bool isStretchUI, float scale,
        bool useOrignal, bool clean, bool active, bool scaleFromCopy, bool absent)
    {
        if (absent) return null;
        if (parent is not null && clean) DestroyAllChildren(parent, false);
        var go = template is null ? new GameObject(string.IsNullOrEmpty(name) ? "GameObject" : name) : template.Instantiate();
        if (go.ActiveSelf != active) go.SetActive(active);
        if (!string.IsNullOrEmpty(name)) go.Name = name;
        var t = go.Transform;
        // The copy's own pose, as instantiated, before it moves under the parent.
        var ownPosition = t.LocalPosition;
        var ownRotation = t.LocalRotation;
        var ownScale = t.LocalScale;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        bool keep = useOrignal && template is not null;
        t.LocalScale = (keep && scaleFromCopy ? ownScale : Vector2.One) * scale;
        t.LocalPosition = keep ? ownPosition : Vector2.Zero;
        t.LocalRotation = keep ? ownRotation : 0;
        if (isStretchUI && go.RectTransform is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        return go;
    }

    public static void DestroyAllChildren(GameObject? go, bool immediate = false) => DestroyAllChildren(go.IsAlive() ? go!.Transform : null, immediate);

    public static void DestroyAllChildren(Component? component, bool immediate = false)
    {
        if (!component.IsAlive() || !component!.IsAttached) return;
        // Destroying detaches: take the list first.
        var children = component.Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (immediate) EngineObject.DestroyImmediate(child.GameObject);
            else EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>The first object named <paramref name="name"/> at or below <paramref name="parent"/> (depth first).</summary>
    public static GameObject? FindGo(Transform? parent, string name, bool includeInactive = true) =>
        Util.Find(parent, name, includeInactive, includeRoot: true)?.GameObject;

    public static T? FindCo<T>(Transform? parent, string name, bool includeInactive = true) where T : class =>
        FindGo(parent, name, includeInactive)?.GetComponent<T>();

    /// <summary>The names from the top ancestor down to <paramref name="tf"/>, joined with "/"; empty for none.</summary>
    public static string GetTransformHieraichyPath(Transform? tf) => tf is null ? "" : tf.HierarchyPath;

    /// <summary>Writes to the error log; the resource code reports its failures through here.</summary>
    public static void Log(string? msg) => Tumble.Engine.Log.Error(msg ?? "");
}
