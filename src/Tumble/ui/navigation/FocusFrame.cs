/*
 * Draws four rounded bars along the inner edges of its own rectangle; the clearance from the
 * focused widget comes from WindowNav, which makes its frame 14 units larger on each side.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>The ring around the widget that has keyboard focus: four bars just outside its rectangle.</summary>
public sealed class FocusFrame : Graphic
{
    /// <summary>
    /// With 6 of WindowNav's 14 units taken, 8 stay clear; above 14 the bars would cover the
    /// widget.
    /// </summary>
    public float thickness = 6;

    /// <summary>
    /// As a raycast target the ring could take clicks meant for the widget under it.
    /// </summary>
    public FocusFrame() => raycastTarget = false;

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        float t = thickness;
        UIDraw.FillRoundedRect(list, toScreen, new RectF(rect.X, rect.YMax - t, rect.Width, t), t / 2, color);
        UIDraw.FillRoundedRect(list, toScreen, new RectF(rect.X, rect.Y, rect.Width, t), t / 2, color);
        UIDraw.FillRoundedRect(list, toScreen, new RectF(rect.X, rect.Y, t, rect.Height), t / 2, color);
        UIDraw.FillRoundedRect(list, toScreen, new RectF(rect.XMax - t, rect.Y, t, rect.Height), t / 2, color);
    }
}
