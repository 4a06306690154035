using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// A widget that draws in screen space and can catch pointer rays. Under a <see cref="Canvas"/> the canvas draws
/// it, in hierarchy order; on its own it draws itself with its transform read as screen pixels. The drawn colour is
/// <see cref="color"/> times a tint that widgets cross-fade (a pressed button's grey), times the alpha of the
/// canvas groups above it.
/// </summary>
public abstract class Graphic : Renderer
{
    public Color color = Color.White;
    /// <summary>False lets pointer rays pass through to what lies below.</summary>
    public bool raycastTarget = true;
    /// <summary>Its effect applies to everything the widget draws (greyscale for a locked or spent item); its tint does not.</summary>
    public Material? material;

    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintRealTime;

    protected Graphic() => space = DrawSpace.Screen;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The tint at this moment of its cross-fade.</summary>
    public Color Tint
    {
        get
        {
            if (_tintDuration <= 0) return _tintTo;
            double now = _tintRealTime ? Time.UnscaledTime : Time.TimeSinceStart;
            float k = (float)((now - _tintStart) / _tintDuration);
            if (k >= 1)
            {
                _tintDuration = 0;
                return _tintTo;
            }
            return Color.Lerp(_tintFrom, _tintTo, k);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        var from = Tint;
        if (!useAlpha) target = target with { A = from.A };
        _tintFrom = from;
        _tintTo = target;
        _tintRealTime = ignoreTimeScale;
        _tintStart = ignoreTimeScale ? Time.UnscaledTime : Time.TimeSinceStart;
        _tintDuration = duration > 0 ? duration : 0;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(Tint with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>The colour it would be drawn with, canvas groups aside.</summary>
    public Color DrawColor => color * Tint;

    /// <summary>Whether a screen point lies on the widget, for pointer rays.</summary>
    public virtual bool IsRaycastHit(Vector2 screen) => RectTransform?.ContainsWorldPoint(screen) ?? false;

    protected internal sealed override void Draw(DrawList list)
    {
        if (UnderCanvas()) return;
        Populate(list, 1);
    }

    internal void Populate(DrawList list, float groupAlpha)
    {
        var c = DrawColor;
        c = c with { A = c.A * groupAlpha };
        if (c.A <= 0 && !DrawsWhenTransparent) return;
        var rt = RectTransform;
        if (rt is null) return;
        int first = list.Count;
        try
        {
            OnPopulate(list, rt.LocalToWorld, rt.Rect, c);
            if (material is { EffectCode: not 0 } m) list.SetEffectSince(first, m.EffectCode);
        }
        catch (Exception ex) { Log.Exception(ex, "draw " + GetType().Name + " on " + Transform.HierarchyPath); }
    }

    /// <summary>Some graphics (a caret) draw even when the graphic itself is see-through.</summary>
    protected virtual bool DrawsWhenTransparent => false;

    /// <summary>Appends the drawing of the local rectangle <paramref name="rect"/> mapped by <paramref name="toScreen"/>.</summary>
    protected abstract void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color);

    private bool UnderCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return true;
        }
        return false;
    }
}
