using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The game's window layer: what the game flow asks of the windows goes to the in-level window and the common
/// prompts. The title, level-select and result windows are not in the build yet; their part of the flow is
/// handed to the stand-in, which also shows the in-level window whenever it enters a level.
/// </summary>
public sealed class GameWindows : IGameWindows
{
    private readonly UILevel? _hud;
    private readonly QuickPlay? _standIn;

    public GameWindows(UILevel? hud, QuickPlay? standIn)
    {
        _hud = hud;
        _standIn = standIn;
        if (standIn is null) return;
        standIn.StandInFor(this);
        standIn.LevelEntered += EnterLevel;
        if (hud is not null) hud.onBreakLevel = standIn.OnBreakLevel;
    }

    public UILevel? Hud => _hud.IsAlive() ? _hud : null;

    /// <summary>A level was entered: the in-level window comes up, or refreshes what it shows per level.</summary>
    public void EnterLevel()
    {
        var hud = Hud;
        if (hud is null) return;
        if (hud.IsVisible) hud.RefreshForLevel();
        else hud.Show();
    }

    // The title would open the menus; the stand-in starts play from the menu state by itself.
    public void ShowTitle() { }

    public void HideAllWindows() => SingleWindowManager.HideAll();

    public void UpdateChapter()
    {
        var hud = Hud;
        if (hud is null) return;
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
        if (_standIn.IsAlive()) _standIn!.OnOutOfLives();
        else Log.Warning("window not available: revive");
    }

    public void ShowChapterClear()
    {
        if (_standIn.IsAlive()) _standIn!.OnLevelPassed();
        else Log.Warning("window not available: level passed");
    }

    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel)
    {
        if (UIConfirmTip.HasInstance) UIConfirmTip.Show(onOK, desc, hideCancel, pause, onCancel);
        else Log.Warning("window not available: confirmation: " + desc);
    }

    public void ShowTip(string message)
    {
        if (UITip.HasInstance) UITip.Show(message);
        else Log.Warning("window not available: toast: " + message);
    }
}
