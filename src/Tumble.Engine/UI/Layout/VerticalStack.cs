using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// Lays the active children of its object out as rows, top to bottom in child order, each as wide as the stack
/// and as high as its own height (<see cref="RectTransform.SizeDelta"/>.Y), with <see cref="spacing"/> between.
/// A list of entries then grows by adding a child, without moving the others by hand; a child switched off
/// leaves no gap.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float spacing;

    /// <summary>The height the rows take, spacing included, after the last arrangement.</summary>
    public float ContentHeight { get; private set; }

    protected internal override void Awake() => Arrange();

    protected internal override void OnEnable() => Arrange();

    // Rows switch on and off at run time (a setting only some builds offer); writing only what changed keeps
    // this free when nothing did.
    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        float y = 0;
        bool first = true;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform row || !row.GameObject.ActiveSelf) continue;
            if (!first) y += spacing;
            first = false;
            Place(row, y);
            y += row.SizeDelta.Y;
        }
        ContentHeight = y;
    }

    private static void Place(RectTransform row, float top)
    {
        var anchorMin = new Vector2(0, 1);
        var anchorMax = new Vector2(1, 1);
        var pivot = new Vector2(0.5f, 1);
        var position = new Vector2(0, -top);
        var size = new Vector2(0, row.SizeDelta.Y);
        if (row.AnchorMin != anchorMin) row.AnchorMin = anchorMin;
        if (row.AnchorMax != anchorMax) row.AnchorMax = anchorMax;
        if (row.Pivot != pivot) row.Pivot = pivot;
        if (row.AnchoredPosition != position) row.AnchoredPosition = position;
        if (row.SizeDelta != size) row.SizeDelta = size;
    }
}
