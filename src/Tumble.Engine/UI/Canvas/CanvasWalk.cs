using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// The one walk over a canvas tree that drawing and hit testing share, so that what is hit is exactly what is
/// drawn on top: hierarchy order, later siblings above earlier ones, masks clipping their subtrees, nested
/// canvases with their own sorting left to themselves.
/// </summary>
internal static class CanvasWalk
{
    /// <summary>A clip rectangle in screen pixels; <see cref="Active"/> false means the whole screen.</summary>
    private readonly struct Clip(bool active, RectF rect)
    {
        public readonly bool Active = active;
        public readonly RectF Rect = rect;

        public bool Contains(Vector2 p) => !Active || Rect.Contains(p);

        /// <summary>The narrower clip, or false when nothing is left visible.</summary>
        public bool Narrow(RectF r, out Clip result)
        {
            if (!Active)
            {
                result = new Clip(true, r);
                return r.Width > 0 && r.Height > 0;
            }
            float x0 = MathF.Max(Rect.X, r.X), y0 = MathF.Max(Rect.Y, r.Y);
            float x1 = MathF.Min(Rect.XMax, r.XMax), y1 = MathF.Min(Rect.YMax, r.YMax);
            result = new Clip(true, new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)));
            return x1 > x0 && y1 > y0;
        }
    }

    public static void Draw(Canvas canvas, DrawList list) => DrawNode(canvas.Transform, canvas.Transform, list, 1f, default);

    private static void DrawNode(Transform t, Transform root, DrawList list, float alpha, Clip clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when t != root && c.Enabled && c.overrideSorting:
                    return;
                case CanvasGroup g when g.Enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (mask is not null && !mask.showMaskGraphic && g.GameObject == mask.GameObject) continue;
            list.CurrentClip = clip.Active ? clip.Rect : default;
            g.Populate(list, alpha);
        }
        if (mask is not null && !clip.Narrow(mask.ScreenRect, out clip)) return;
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), root, list, alpha, clip);
        list.CurrentClip = default;
    }

    /// <summary>The topmost ray target of the canvas at <paramref name="screen"/>, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        Graphic? hit = null;
        RayNode(canvas.Transform, canvas.Transform, screen, true, default, ref hit);
        return hit;
    }

    private static void RayNode(Transform t, Transform root, Vector2 p, bool blocks, Clip clip, ref Graphic? hit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when t != root && c.Enabled && c.overrideSorting:
                    return;
                case CanvasGroup g when g.Enabled:
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
            }
        }
        if (blocks && clip.Contains(p))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.raycastTarget && g.IsRaycastHit(p)) hit = g;
            }
        }
        if (mask is not null && !clip.Narrow(mask.ScreenRect, out clip)) return;
        for (int i = 0; i < t.ChildCount; i++) RayNode(t.GetChild(i), root, p, blocks, clip, ref hit);
    }
}
