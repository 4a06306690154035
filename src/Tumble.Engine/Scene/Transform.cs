using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// Position, rotation (degrees, counter-clockwise from +x) and scale, local to the parent, with the world values
/// derived on demand and cached until something above changes. Every object has exactly one transform.
/// </summary>
public class Transform : Component
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;

    /// <summary>Set on every change of this transform or one above it; consumers (physics sync) clear it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                            * Matrix3x2.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees; parents are assumed to be scaled without reflection.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotation : _localRotation + _parent.Rotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector2 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The local +x axis in world space, normalised.</summary>
    public Vector2 Right => Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, LocalToWorld) is var r && r != Vector2.Zero ? r : Vector2.UnitX);

    /// <summary>The local +y axis in world space, normalised.</summary>
    public Vector2 Up => Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitY, LocalToWorld) is var u && u != Vector2.Zero ? u : Vector2.UnitY);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    public Vector2 InverseTransformDirection(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.TransformNormal(world, inv) : Vector2.Zero;

    public void Translate(Vector2 worldDelta) => Position += worldDelta;

    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        bool wasActive = GameObject.ActiveInHierarchy;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        Vector2 pos = Position;
        float rot = Rotation;
        Vector2 scale = LossyScale;
        if (_parent is not null) _parent.ChildList.Remove(this);
        else World.Current.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else World.Current.AddRoot(GameObject);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y);
            _worldDirty = true;
            Position = pos;
            Rotation = rot;
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);
        GameObject.HierarchyChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return World.Current.RootIndex(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent is not null ? _parent.ChildList : World.Current.RootTransforms;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path of names joined with "/".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current!.ChildList)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root down to this object, joined with "/".</summary>
    public string HierarchyPath
    {
        get
        {
            var parts = new List<string>();
            for (var t = this; t is not null; t = t._parent) parts.Add(t.GameObject.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent.ChildList.Remove(this);
        else World.Current.RemoveRoot(GameObject);
        _parent = null;
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        HasChanged = true;
        foreach (var c in ChildList) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Hook for subclasses (rectangles re-lay out their children).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Hook for subclasses, after a re-parenting (rectangles place themselves in the new parent).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }
}
