using Tumble.Engine;

/// <summary>Binding of click callbacks to the <see cref="VexButton"/>s of windows, with the errors designers look for.</summary>
public static class VexButtonEx
{
    /// <summary>The button at <paramref name="path"/> under the window (the window's own object for an empty path).</summary>
    public static VexButton? BindVexButton(Component? win, string path, Action<VexButton>? clickAction, bool showErr = true, bool clearAction = false) =>
        TryFind(win, path, showErr, out var tf) ? BindVexButton(tf, clickAction, clearAction, showErr: true) : null;

    public static VexButton? BindVexButton(Component? win, string path, Action? clickAction, bool showErr = true) =>
        TryFind(win, path, showErr, out var tf) ? BindVexButton(tf, clickAction, showErr: true) : null;

    public static VexButton? BindVexButton(Transform? tf, Action<VexButton>? clickAction, bool clearAction = false, bool showErr = true)
    {
        var btn = ButtonOn(tf, showErr);
        return btn is null ? null : BindVexButton(btn, clickAction, clearAction, showErr: true);
    }

    public static VexButton? BindVexButton(Transform? tf, Action? clickAction, bool showErr = true)
    {
        var btn = ButtonOn(tf, showErr);
        return btn is null ? null : BindVexButton(btn, clickAction, showErr: true);
    }

    /// <summary>Adds a listener calling <paramref name="clickAction"/> with the button, after clearing the others if asked.</summary>
    public static VexButton? BindVexButton(VexButton? btn, Action<VexButton>? clickAction, bool clearAction = false, bool showErr = true)
    {
        if (!btn.IsAlive())
        {
            if (showErr) Log.Error("btn为空");
            return null;
        }
        if (clickAction is not null)
        {
            if (clearAction) btn!.onClick.RemoveAllListeners();
            btn!.onClick.AddListener(() => clickAction(btn));
        }
        return btn;
    }

    /// <summary>Adds <paramref name="clickAction"/> once: a callback bound twice stays bound once.</summary>
    public static VexButton? BindVexButton(VexButton? btn, Action? clickAction, bool showErr = true)
    {
        if (!btn.IsAlive())
        {
            if (showErr) Log.Error("btn为空");
            return null;
        }
        if (clickAction is not null)
        {
            btn!.onClick.RemoveListener(clickAction);
            btn.onClick.AddListener(clickAction);
        }
        return btn;
    }

    /// <summary>False only for a missing window; a missing path gives a null transform and goes on.</summary>
    private static bool TryFind(Component? win, string path, bool showErr, out Transform? tf)
    {
        tf = null;
        if (!win.IsAlive())
        {
            if (showErr) Log.Error(string.Format("BindVexButton错误，win为空\nPath = {0}", path));
            return false;
        }
        if (string.IsNullOrEmpty(path))
        {
            tf = win!.Transform;
            return true;
        }
        tf = win!.Transform.Find(path);
        if (tf is null && showErr) Log.Error(string.Format("BindVexButton错误，路径不存在\nWin = {0}\nPath = {1}", win.GetType().Name, path));
        return true;
    }

    private static VexButton? ButtonOn(Transform? tf, bool showErr)
    {
        if (!tf.IsAlive())
        {
            if (showErr) Log.Error("tf为空");
            return null;
        }
        var btn = tf!.GameObject.GetComponent<VexButton>();
        if (btn is null && showErr) Log.Error("btn为空");
        return btn;
    }
}
