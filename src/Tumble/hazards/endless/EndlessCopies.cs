using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// What every pattern generator shares: placing a copy (and its turn, <see cref="PatternTurn"/>). Copies come from the
/// endless level's shelf when it has one: a copy that has played out goes back there, switched off, and is taken
/// again by the next pattern that places its kind, so a run that goes on for hours builds no new objects.
/// </summary>
public static class EndlessCopies
{
    public static GameObject? Place(Template? template, Transform parent, Vector2 localPosition, float localRotation)
    {
        if (template is null) return null;
        var shelf = infiniteLevel.HasInstance ? infiniteLevel.Instance.Shelf : null;
        if (shelf is not null) return shelf.Take(template, parent, localPosition, localRotation);
        var go = template.Instantiate(parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }

    /// <summary>A copy has played out: back on the shelf it came from, or destroyed when it came from none.</summary>
    public static void Remove(GameObject copy)
    {
        if (copy.GetComponent<ShelvedCopy>() is { } tag && tag.Shelf is { } shelf && shelf.IsOpen) shelf.Give(copy);
        else Behaviour.Destroy(copy);
    }
}

/// <summary>Marks a copy that belongs on a shelf, with the template it was made from.</summary>
public sealed class ShelvedCopy : Behaviour
{
    internal EndlessShelf? Shelf;
    internal Template? Source;
}

/// <summary>
/// Copies kept switched off under one object, by the template they were made from. Taking one places it and
/// switches it on (its parts start over in their enable step); giving one back first gives back the copies that
/// were placed inside it.
/// </summary>
public sealed class EndlessShelf
{
    private readonly Dictionary<Template, Stack<GameObject>> _free = new();
    private readonly Transform _holder;

    public EndlessShelf(Transform holder) => _holder = holder;

    /// <summary>Copies waiting on the shelf.</summary>
    public int Waiting { get; private set; }

    internal bool IsOpen => _holder.IsAlive();

    public GameObject Take(Template template, Transform parent, Vector2 localPosition, float localRotation)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var kept = stack.Pop();
                Waiting--;
                if (!kept.IsAlive()) continue;
                var t = kept.Transform;
                t.SetParent(parent, false);
                t.LocalPosition = localPosition;
                t.LocalRotation = localRotation;
                kept.SetActive(true);
                return kept;
            }
        }
        var go = template.Instantiate(parent);
        go.Name = template.Name;
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var tag = go.AddComponent<ShelvedCopy>();
        tag.Shelf = this;
        tag.Source = template;
        return go;
    }

    public void Give(GameObject copy)
    {
        if (!copy.IsAlive()) return;
        var tag = copy.GetComponent<ShelvedCopy>();
        if (tag?.Source is null || tag.Shelf != this)
        {
            Behaviour.Destroy(copy);
            return;
        }
        var t = copy.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<ShelvedCopy>() is not null) Give(child);
        }
        copy.SetActive(false);
        t.SetParent(_holder, false);
        if (!_free.TryGetValue(tag.Source, out var stack)) _free[tag.Source] = stack = new Stack<GameObject>();
        stack.Push(copy);
        Waiting++;
    }
}
