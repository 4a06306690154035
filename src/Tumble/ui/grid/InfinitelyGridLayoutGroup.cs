/*
 * Shows a long data list through a small pool of row objects inside a scroll view. Awake and
 * DoInit may come in either order; once both have run, TryWork sets up the content's anchors, size
 * and position and empties the pool. From then on each Update derives the first index to show from
 * the content's position, and RefreshData frees the rows outside the new range, gives them to the
 * missing indexes and hides what is left over. RefreshDatas swaps the data later, repainting rows
 * in place when neither count nor layout changed. Clear stops the updates until the next DoInit.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A long list in a scroll view with only as many row objects as fit into the view plus a buffer: rows that leave
/// the visible range are handed to the indexes that enter it and refilled with their data. Placed on the content
/// object of a scroll view; <typeparamref name="T"/> is the row type, <typeparamref name="F"/> the data item type.
/// Positions are anchored positions: the content hangs from the top centre (vertical) or left middle (horizontal)
/// of its parent by its top-left corner, rows hang from the content's top-left corner by theirs.
/// </summary>
public class InfinitelyGridLayoutGroup<T, F> : Behaviour where T : LayoutItem where F : ILayoutItemData
{
    public const int Horizontal = 0;
    public const int Vertical = 1;

    public LayoutConfig config = new();
    protected readonly List<F> datas = new();
    /// <summary>Whether a data list was given at all (an empty list is still a list).</summary>
    protected bool hasDatas;
    /// <summary>
    /// The row pool, in order of creation and not of index. It grows when no free row is left, and
    /// only TryWork and Clear empty it; spare rows stay in it, hidden.
    /// </summary>
    public readonly List<T> itemList = new();
    public RectTransform? rectTran;
    public bool awaked, inited, ready;
    /// <summary>
    /// View length in lines before rounding up: a view of 500 with cells of 100 and gaps of 10
    /// gives 500 / 110 = 4.55, hence a count of 5.
    /// </summary>
    public float fiexdDirViewCountF = 1;
    public int fiexdDirViewCount = 1;
    /// <summary>
    /// Index range of the latest refresh, both ends included. A first index of −1 forces a refresh
    /// at the next CheckUpdate, because CalFirstIdx returns 0 or more.
    /// </summary>
    public int curFirstIdx = -1, curLastIdx = -1;
    public float calFirstIdxPos, calFirstIdxSize, calFirstIdxSpacing;
    public int calFirstIdxIdx;
    /// <summary>
    /// Asks CheckUpdate for a refresh although the first index is unchanged; it stays set when a
    /// pass stopped at the frame limit.
    /// </summary>
    public bool updateDirty;
    public int updateWork;
    protected T? tmpLayoutItem;

    public bool Inited => inited;
    public int TotalCount => hasDatas ? datas.Count : 0;
    public IReadOnlyList<F> Datas => datas;

    /// <summary>
    /// Divisor in the index arithmetic, so a configured width of 0 or less counts as 1.
    /// </summary>
    private int W => Math.Max(1, config.dirCellWidth);

    /// <summary>Lines along the scroll direction.</summary>
    public int DirLen => (TotalCount + W - 1) / W;

    protected override void Awake()
    {
        awaked = true;
        TryWork();
    }

    protected override void Update() => CheckUpdate();

    /// <summary>
    /// Keeps the config object itself, so later clamping and spacing changes write into the
    /// caller's object, but copies the items into its own list. That list is cleared before the
    /// copy, so the argument must not be Datas. A repeated call rebuilds the grid from scratch.
    /// </summary>
    public void DoInit(LayoutConfig? newConfig, IReadOnlyList<F>? newDatas)
    {
        config = newConfig ?? new LayoutConfig();
        datas.Clear();
        hasDatas = newDatas is not null;
        if (newDatas is not null) for (int i = 0; i < newDatas.Count; i++) datas.Add(newDatas[i]);
        inited = true;
        TryWork();
    }

    private void TryWork()
    {
        if (!awaked || !inited) return;
        rectTran = GameObject.RectTransform;
        if (rectTran is null)
        {
            Log.Error("recycling grid on " + GameObject.Name + " needs a rectangle transform");
            return;
        }
        GuardCellSize();
        if (config.dir is Vertical or Horizontal)
        {
            var point = config.dir == Vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
            rectTran.AnchorMin = point;
            rectTran.AnchorMax = point;
            ComputeViewCount();
        }
        rectTran.Pivot = new Vector2(0, 1);
        // ComputeViewCount ran only for the two known directions; for any other the count comes
        // from the public field, which is 1 unless set.
        fiexdDirViewCount = (int)MathF.Ceiling(fiexdDirViewCountF);
        config.progress = Math.Clamp(config.progress, 0, 1);
        itemList.Clear();
        // Removes everything below the content, not just pooled rows. New rows appear with the
        // next CheckUpdate, which the index −1 triggers.
        GameUtil.DestroyAllChildren(rectTran);
        curFirstIdx = -1;
        ResetPos();
        ResetDelta();
        ready = true;
    }

    /// <summary>The view count divides by the cell's extent; a cell below one unit would make it meaningless.</summary>
    private void GuardCellSize()
    {
        var s = config.cellSize;
        if (s.X >= 1 && s.Y >= 1) return;
        // NaN fails the comparisons above and so gets here; it is tested explicitly because
        // MathF.Max would pass it on.
        config.cellSize = new Vector2(MathF.Max(1, float.IsNaN(s.X) ? 1 : s.X), MathF.Max(1, float.IsNaN(s.Y) ? 1 : s.Y));
        Log.Warning($"recycling grid on {GameObject.Name}: cell size {s.X}×{s.Y} is below 1, taken as {config.cellSize.X}×{config.cellSize.Y}");
    }

    /// <summary>One cell plus its gap along the scroll direction, never below one unit (a negative gap could undo the cell).</summary>
    private float Step => MathF.Max(1, config.dir == Vertical ? config.cellSize.Y + config.spacing.Y : config.cellSize.X + config.spacing.X);

    private void ComputeViewCount()
    {
        fiexdDirViewCountF = config.dirViewLen / Step;
        fiexdDirViewCount = (int)MathF.Ceiling(fiexdDirViewCountF);
    }

    /// <summary>Content length along the scroll direction and across it.</summary>
    private (float along, float across) ContentLengths()
    {
        // Gaps count only between cells: 10 lines of 100 with gaps of 10 are 10 × 100 + 9 × 10 =
        // 1090 long, and an empty list has length 0.
        int n = DirLen, w = W;
        var c = config.cellSize;
        var s = config.spacing;
        if (config.dir == Vertical)
            return (c.Y * n + (n > 1 ? s.Y * (n - 1) : 0), c.X * w + (w > 1 ? s.X * (w - 1) : 0));
        return (c.X * n + (n > 1 ? s.X * (n - 1) : 0), c.Y * w + (w > 1 ? s.Y * (w - 1) : 0));
    }

    private float Scrollable => MathF.Max(ContentLengths().along - config.dirViewLen, 0);

    public void ResetDelta()
    {
        if (rectTran is null) return;
        int n = DirLen, w = W;
        var c = config.cellSize;
        var s = config.spacing;
        rectTran.SizeDelta = config.dir switch
        {
            Vertical => new Vector2(c.X * w + (w > 1 ? s.X * (w - 1) : 0), c.Y * n + (n > 0 ? s.Y * (n - 1) : 0)),
            Horizontal => new Vector2(c.X * n + (n > 0 ? s.X * (n - 1) : 0), c.Y * w + (w > 1 ? s.Y * (w - 1) : 0)),
            _ => c * w,
        };
    }

    public void ResetPos()
    {
        if (rectTran is null) return;
        var (_, across) = ContentLengths();
        // With a content length of 1090 and a view of 500, 590 can be scrolled, so progress 0.5
        // moves the content by 295. Content shorter than the view stays at the start.
        float scroll = Scrollable * config.progress;
        rectTran.AnchoredPosition = config.dir switch
        {
            Vertical => new Vector2(-across / 2, scroll),
            Horizontal => new Vector2(-scroll, across / 2),
            _ => Vector2.Zero,
        };
    }

    /// <summary>
    /// Inverse of ResetPos, read from the live position; 0 when everything fits into the view,
    /// which also avoids dividing by zero.
    /// </summary>
    public float CurProgress()
    {
        if (rectTran is null || config.dir is not (Vertical or Horizontal)) return 0;
        float s = Scrollable;
        if (s <= 0) return 0;
        var p = rectTran.AnchoredPosition;
        return Math.Clamp(config.dir == Vertical ? p.Y / s : -p.X / s, 0, 1);
    }

    public int CalFirstIdx()
    {
        var p = rectTran?.AnchoredPosition ?? Vector2.Zero;
        bool vertical = config.dir == Vertical;
        calFirstIdxPos = vertical ? p.Y : -p.X;
        calFirstIdxSize = vertical ? config.cellSize.Y : config.cellSize.X;
        calFirstIdxSpacing = vertical ? config.spacing.Y : config.spacing.X;
        int w = W;
        // Whole lines scrolled past, less the buffer lines, as the index of a line's first cell.
        // At position 330 with step 110, width 3 and one buffer line: 3 × 3 − 3 = 6. Positions
        // before the start give 0 after the clamp below.
        int idx = w * (int)(calFirstIdxPos / Step) - config.bufHalfCnt * w;
        calFirstIdxIdx = idx > 0 ? idx : 0;
        return calFirstIdxIdx;
    }

    public Vector2 Idx2LocalPos(int idx)
    {
        int w = W;
        int xCount, yCount;
        switch (config.dir)
        {
            case Vertical: xCount = idx % w; yCount = idx / w; break;
            case Horizontal: xCount = idx / w; yCount = idx % w; break;
            default: return Vector2.Zero;
        }
        return new Vector2((config.spacing.X + config.cellSize.X) * xCount, -(config.spacing.Y + config.cellSize.Y) * yCount);
    }

    public void CheckUpdate()
    {
        if (!awaked || !inited || !ready) return;
        int first = CalFirstIdx();
        if (first != curFirstIdx)
        {
            curFirstIdx = first;
            updateDirty = true;
        }
        else if (!updateDirty) return;
        RefreshData(false);
    }

    /// <summary>
    /// Relies on curFirstIdx being set by the caller. A forced pass frees and refills every row in
    /// range and ignores the frame limit.
    /// </summary>
    public void RefreshData(bool forceUpdate)
    {
        updateDirty = false;
        updateWork = 0;
        int w = W;
        // Visible lines plus a buffer on both sides: first 2, width 1, count 5 and buffer 1 give 2
        // to 8. The cap at the last item keeps datas[i] in range; an empty list gives −1, so
        // nothing is filled.
        curLastIdx = Math.Min(curFirstIdx + w * (fiexdDirViewCount + 2 * config.bufHalfCnt) - 1, TotalCount - 1);
        for (int r = 0; r < itemList.Count; r++)
        {
            var row = itemList[r];
            // Hidden rows carry index −1 and never match. A freed row keeps its index until it is
            // reused or hidden, so scrolling back during an unfinished pass takes it up again.
            bool keep = !forceUpdate && row.gridIdx >= curFirstIdx && row.gridIdx <= curLastIdx;
            row.SetGridState(keep);
            if (keep && !row.GameObject.ActiveSelf) row.GameObject.SetActive(true);
        }
        for (int i = curFirstIdx; i <= curLastIdx; i++)
        {
            if (!forceUpdate)
            {
                if (IsShown(i)) continue;
                if (config.frameWorkCnt > 0 && updateWork > config.frameWorkCnt)
                {
                    // The rest follows next frame. Returning here also skips the hiding below, so
                    // freed rows stay visible until a pass completes.
                    updateDirty = true;
                    return;
                }
            }
            tmpLayoutItem = FirstFreeRow() ?? NewRow(i);
            // No row could be made: the pass ends with updateDirty false, so the error is not
            // repeated each frame.
            if (tmpLayoutItem is null) return;
            tmpLayoutItem.SetGridState(true);
            if (!tmpLayoutItem.GameObject.ActiveSelf) tmpLayoutItem.GameObject.SetActive(true);
            tmpLayoutItem.SetGridIdx(i, Idx2LocalPos(i), datas[i]);
            updateWork++;
        }
        for (int r = 0; r < itemList.Count; r++)
            if (!itemList[r].gridInUse) itemList[r].SetGridHide();
    }

    private bool IsShown(int idx)
    {
        for (int r = 0; r < itemList.Count; r++)
            if (itemList[r].gridInUse && itemList[r].gridIdx == idx) return true;
        return false;
    }

    private T? FirstFreeRow()
    {
        for (int r = 0; r < itemList.Count; r++)
            if (!itemList[r].gridInUse) return itemList[r];
        return null;
    }

    private T? NewRow(int idx)
    {
        // The index only names the copy; the row will show other indexes once it is recycled.
        var go = GameUtil.Clone(config.template, rectTran, idx.ToString(System.Globalization.CultureInfo.InvariantCulture),
            isStretchUI: false, scale: 1, useOrignal: false, clean: false, active: true, scaleFromCopy: true, absent: false);
        if (go is null) return null;
        if (go.RectTransform is { } rt)
        {
            // Rows hang by their top-left corner from the content's top-left corner, where the cell positions count from.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Both anchors are the same point, so the size delta is the row's full size.
            rt.SizeDelta = config.cellSize;
        }
        var row = go.GetComponent<T>();
        if (row is null)
        {
            Log.Error($"recycling grid on {GameObject.Name}: the row layout {config.template?.Name ?? "(none)"} has no {typeof(T).Name}");
            // The copy never joined the pool, so nothing else here would remove it singly.
            EngineObject.Destroy(go);
            return null;
        }
        itemList.Add(row);
        return row;
    }

    /// <summary>Replaces the data; reports whether the number of items changed.</summary>
    public bool SetNewData(IReadOnlyList<F>? newDatas)
    {
        if (newDatas is null)
        {
            bool had = hasDatas;
            datas.Clear();
            hasDatas = false;
            return had;
        }
        // Going from no list to an empty one counts as a change, even though both show no rows.
        bool changed = !hasDatas || datas.Count != newDatas.Count;
        datas.Clear();
        for (int i = 0; i < newDatas.Count; i++) datas.Add(newDatas[i]);
        hasDatas = true;
        return changed;
    }

    /// <summary>
    /// Ignored until the grid is ready, new data included. A change of count alone leaves the
    /// scroll position as it is.
    /// </summary>
    public void RefreshDatas(IReadOnlyList<F>? newDatas, ModifyConfig? modifyConfig = null)
    {
        if (!awaked || !inited || !ready) return;
        bool countChanged = SetNewData(newDatas);
        bool changed = modifyConfig is not null && modifyConfig.HaveChange(CurProgress(), config.spacing);
        if (!countChanged && !changed)
        {
            // Same count and layout: rows in use keep their place and index and only take the new
            // item. A pending updateDirty survives, so an unfinished pass goes on with the new
            // data.
            for (int r = 0; r < itemList.Count; r++)
            {
                var row = itemList[r];
                if (row.gridInUse && row.gridIdx >= 0 && row.gridIdx < datas.Count) row.TryRefreshUI(datas[row.gridIdx]);
            }
            return;
        }
        updateDirty = false;
        if (changed)
        {
            if (modifyConfig!.spacing is { } s)
            {
                config.spacing = s;
                // The step includes the spacing, so the view count must follow before rows are
                // laid out again.
                if (config.dir is Vertical or Horizontal) ComputeViewCount();
            }
            if (modifyConfig.progress is { } p) config.progress = Math.Clamp(p, 0, 1);
            ResetPos();
        }
        ResetDelta();
        // Must precede the refresh, which builds its range on it; it also keeps the next
        // CheckUpdate from refreshing again for the same index.
        curFirstIdx = CalFirstIdx();
        RefreshData(true);
    }

    public void Clear()
    {
        inited = false;
        datas.Clear();
        hasDatas = false;
        // LayoutItem calls Clear again from OnDestroy, so a row type's Clear must tolerate running
        // twice.
        for (int r = 0; r < itemList.Count; r++) itemList[r].Clear();
        itemList.Clear();
        if (rectTran is not null) GameUtil.DestroyAllChildren(rectTran);
    }
}
