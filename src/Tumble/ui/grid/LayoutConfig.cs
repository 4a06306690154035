using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>How a recycling grid lays its rows out; a plain record that templates fill.</summary>
public sealed class LayoutConfig
{
    /// <summary>The row layout; one copy is made for every row object.</summary>
    public Template? template;
    /// <summary>0 horizontal, 1 vertical; any other value leaves every row at the origin.</summary>
    public int dir;
    /// <summary>Cells across the scroll direction.</summary>
    public int dirCellWidth = 1;
    /// <summary>Length of the visible view along the scroll direction.</summary>
    public float dirViewLen = 1;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = new(10, 10);
    /// <summary>Spare lines of cells kept before and after the visible ones.</summary>
    public int bufHalfCnt = 1;
    /// <summary>Scroll position from 0 (start) to 1 (end).</summary>
    public float progress;
    /// <summary>Most rows newly filled in one frame while scrolling; 0 means no limit.</summary>
    public int frameWorkCnt;

    public LayoutConfig() { }

    /// <summary>The settings a designer left on the content object (its <see cref="LayoutEditor"/>), else the defaults.</summary>
    public LayoutConfig(Transform? content)
    {
        if (content?.GameObject.GetComponent<LayoutEditor>() is { } editor && editor.IsAlive()) FillData(editor.config);
    }

    public LayoutConfig(LayoutConfig? other) => FillData(other);

    /// <summary>Copies every setting except the per-frame limit, which is a property of the grid that uses it.</summary>
    public void FillData(LayoutConfig? other)
    {
        if (other is null) return;
        template = other.template;
        dir = other.dir;
        dirCellWidth = other.dirCellWidth;
        dirViewLen = other.dirViewLen;
        cellSize = other.cellSize;
        spacing = other.spacing;
        bufHalfCnt = other.bufHalfCnt;
        progress = other.progress;
    }
}
