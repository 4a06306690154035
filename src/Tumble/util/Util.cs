using System.Numerics;
using Tumble.Engine;

/// <summary>The older utilities: finding objects by name below a root or above an object, cloning, the clockwise angle.</summary>
public static class Util
{
    /// <summary>A request to <see cref="CloneGo(CloneGoData?)"/>.</summary>
    public sealed class CloneGoData
    {
        public Template? templateObject;
        public Transform? parant;
        public string? name;
        public bool isStretchUI;
        public float scale = 1;
        public bool clean;
        public bool useOrignal;
        public bool active;
    }

    /// <summary>As <see cref="GameUtil.CloneGo(GameUtil.CloneGoData?)"/>, except that the scale is always 1 × <c>scale</c>.</summary>
    public static GameObject? CloneGo(CloneGoData? data) => GameUtil.Clone(data?.templateObject, data?.parant, data?.name, data?.isStretchUI ?? false,
        data?.scale ?? 1, data?.useOrignal ?? false, data?.clean ?? false, data?.active ?? false, scaleFromCopy: false, data is null);

    public static T? CloneGo<T>(CloneGoData? data) where T : Component, new() => CloneGo(data)?.AddComponent<T>();

    public static void DestroyAllChildren(GameObject? go, bool immediate = false) => GameUtil.DestroyAllChildren(go, immediate);

    public static void DestroyAllChildren(Component? component, bool immediate = false) => GameUtil.DestroyAllChildren(component, immediate);

    /// <summary>
    /// The first object named <paramref name="goName"/> in a depth-first walk below <paramref name="root"/>: inactive
    /// objects (and what is below them) only with <paramref name="includeInactive"/>, the root itself only with
    /// <paramref name="includeRoot"/>.
    /// </summary>
    public static Transform? Find(Transform? root, string goName, bool includeInactive = true, bool includeRoot = false)
    {
        if (root is null) return null;
        if (includeRoot && root.GameObject.Name == goName && (includeInactive || root.GameObject.ActiveInHierarchy)) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            var found = Find(c, goName, includeInactive, includeRoot: true);
            if (found is not null) return found;
        }
        return null;
    }

    public static Transform? Find(GameObject? root, string goName, bool includeInactive = true, bool includeRoot = false) =>
        Find(root.IsAlive() ? root!.Transform : null, goName, includeInactive, includeRoot);

    public static Transform? Find(Component? root, string goName, bool includeInactive = true, bool includeRoot = false) =>
        Find(root.IsAlive() && root!.IsAttached ? root.Transform : null, goName, includeInactive, includeRoot);

    /// <summary>The component <typeparamref name="T"/> of the first object of that name below <paramref name="root"/>.</summary>
    public static T? Find<T>(Transform? root, string goName, bool includeInactive = true, bool includeRoot = false) where T : class =>
        Find(root, goName, includeInactive, includeRoot)?.GameObject.GetComponent<T>();

    public static T? Find<T>(GameObject? root, string goName, bool includeInactive = true, bool includeRoot = false) where T : class =>
        Find(root, goName, includeInactive, includeRoot)?.GameObject.GetComponent<T>();

    public static T? Find<T>(Component? root, string goName, bool includeInactive = true, bool includeRoot = false) where T : class =>
        Find(root, goName, includeInactive, includeRoot)?.GameObject.GetComponent<T>();

    /// <summary>The nearest ancestor of <paramref name="go"/> named <paramref name="name"/>.</summary>
    public static GameObject? FindInParents(GameObject? go, string name)
    {
        if (!go.IsAlive()) return null;
        for (var t = go!.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    /// <summary>The nearest <typeparamref name="T"/> on <paramref name="go"/> (with <paramref name="includeSelf"/>) or its ancestors.</summary>
    public static T? FindInParents<T>(GameObject? go, bool includeSelf = true) where T : class
    {
        if (!go.IsAlive()) return null;
        for (var t = includeSelf ? go!.Transform : go!.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> measured clockwise, 0 up to 360 degrees:
    /// the unsigned angle, replaced by 360 minus it when the turn is counter-clockwise.
    /// </summary>
    public static float angle_360(Vector3 from, Vector3 to)
    {
        float lengths = from.Length() * to.Length();
        if (lengths <= 1e-12f) return 0;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return Vector3.Cross(from, to).Z > 0 ? 360 - angle : angle;
    }

    public static float angle_360(Vector2 from, Vector2 to) => angle_360(new Vector3(from, 0), new Vector3(to, 0));
}
