using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The game's window layer: what the game flow asks of the windows goes to the title, the in-level window, the
/// result windows and the common prompts. A window missing from the build is reported, never pretended.
/// </summary>
public sealed class GameWindows : IGameWindows
{
    private readonly Func<UILevel?> _hud;

    /// <param name="hud">Finds the in-level window (built when first asked for; again after an updated layout).</param>
    public GameWindows(Func<UILevel?> hud) => _hud = hud;

    public UILevel? Hud => _hud() is { } hud && hud.IsAlive() ? hud : null;

    public void ShowTitle()
    {
        if (UITumble.HasInstance) UITumble.Instance.Show();
        else Log.Warning("window not available: title");
    }

    public void HideAllWindows() => SingleWindowManager.HideAll();

    /// <summary>A level was created: the in-level window shows its number and starts its counters afresh.</summary>
    public void UpdateChapter()
    {
        var hud = Hud;
        if (hud is null) return;
        if (hud.IsVisible) hud.RefreshForLevel();
        hud.UpdateChapter();
        Log.Info("level shown: " + hud.Chapter?.text);
    }

    public void SetBrekeButton(bool active) => Hud?.SetBrekeButton(active);
    public void UpdateLife() => Hud?.UpdateLife();
    public void SetLifeActive(bool active) => Hud?.SetLifeActive(active);
    public void SetPassLevelActive(bool active) => Hud?.SetPassLevelActive(active);
    public void SetSpeedDonwActive(bool active) => Hud?.SetSpeedDonwActive(active);

    public void SetSpeedDownItemHint(bool on)
    {
        var hint = Hud?.SpeedDownItemHint;
        if (hint.IsAlive()) hint!.ItemHint = on;
    }

    public void SetPassLevelItemHint(bool on)
    {
        var hint = Hud?.PassLevelItemHint;
        if (hint.IsAlive()) hint!.ItemHint = on;
    }

    public void FlayItem(ItemKind kind, GameObject item)
    {
        var hud = Hud;
        if (hud is null) return;
        if (kind == ItemKind.SpeedDown) hud.Flay_SpeedDonw(item);
        else hud.Flay_PassLevel(item);
    }

    public void SetItemCount(ItemKind kind, int count)
    {
        var hint = kind == ItemKind.SpeedDown ? Hud?.SpeedDownItemHint : Hud?.PassLevelItemHint;
        if (hint.IsAlive()) hint!.ItemCount = count;
    }

    public void ShowItemGuide(ItemKind kind)
    {
        var guide = kind == ItemKind.SpeedDown ? Hud?.SpeedDownGuide : Hud?.PassLevelGuide;
        if (guide.IsAlive()) guide!.ShowAnimator = true;
    }

    public void ShowReborn()
    {
        if (UIReborn.HasInstance) UIReborn.Instance.Show();
        else Log.Warning("window not available: revive");
    }

    public void ShowChapterClear()
    {
        if (UIChapterClear.HasInstance) UIChapterClear.Instance.Show();
        else Log.Warning("window not available: level passed");
    }

    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel)
    {
        if (UIConfirmTip.HasInstance) UIConfirmTip.Show(onOK, desc, hideCancel, pause, onCancel);
        else Log.Warning("window not available: confirmation: " + desc);
    }

    public void ShowEndlessResult(float seconds, float best, bool newBest) =>
        ShowConfirm(static () => { }, EndlessClock.ResultText(seconds, best, newBest), hideCancel: true, pause: true, null);

    public void ShowTip(string message)
    {
        if (UITip.HasInstance) UITip.Show(message);
        else Log.Warning("window not available: toast: " + message);
    }
}
