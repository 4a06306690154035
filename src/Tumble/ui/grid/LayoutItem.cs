using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Base of the rows of a recycling grid: which data index the row shows (−1 while hidden) and whether the grid
/// counts it as in use. Each row type fills itself from its data item in <see cref="TryRefreshUI"/>.
/// </summary>
public abstract class LayoutItem : Behaviour
{
    public int gridIdx = -1;
    public bool gridInUse;

    /// <summary>Stores the index, moves the row to its cell and fills it.</summary>
    public void SetGridIdx(int idx, Vector2 localPos, ILayoutItemData data)
    {
        gridIdx = idx;
        if (GameObject.RectTransform is { } rt) rt.AnchoredPosition = localPos;
        else Transform.LocalPosition = localPos;
        TryRefreshUI(data);
    }

    public void SetGridState(bool inUse) => gridInUse = inUse;

    public bool GetGridState() => gridInUse;

    public int GetGridIdx() => gridIdx;

    public void SetGridHide()
    {
        gridIdx = -1;
        gridInUse = false;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public abstract void TryRefreshUI(ILayoutItemData data);

    public virtual void Clear() { }

    protected override void OnDestroy() => Clear();

    /// <summary>Whether a row showing <paramref name="a"/> must change to show <paramref name="b"/>.</summary>
    public static bool ValDiff<V>(V? a, V? b) => (a is null && b is not null) || (a is not null && !EqualityComparer<V>.Default.Equals(a, b));
}
