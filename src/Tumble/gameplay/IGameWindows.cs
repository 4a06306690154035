using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The windows the game flow drives: the title, the in-level HUD, the level-passed and revive windows and the
/// common prompts. The window layer implements it; until a window exists its call is logged as not shown.
/// </summary>
public interface IGameWindows
{
    void ShowTitle();
    void HideAllWindows();
    void UpdateChapter();
    void SetBrekeButton(bool active);
    void UpdateLife();
    void SetLifeActive(bool active);
    void ShowReborn();
    void ShowChapterClear();
    void SetSpeedDownItemHint(bool on);
    void SetPassLevelItemHint(bool on);
    void SetPassLevelActive(bool active);
    void SetSpeedDonwActive(bool active);
    void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel);
    void ShowTip(string message);

    /// <summary>A picked-up item's icon flies from the item to its button.</summary>
    void FlayItem(ItemKind kind, GameObject item) { }

    /// <summary>The stock shown on an item's button.</summary>
    void SetItemCount(ItemKind kind, int count) { }

    /// <summary>The tutorial guide of an item, shown the first time one is picked up.</summary>
    void ShowItemGuide(ItemKind kind) { }

    /// <summary>An endless run is over: how long it lasted and the best so far (<paramref name="newBest"/>: this run).</summary>
    void ShowEndlessResult(float seconds, float best, bool newBest) { }
}

/// <summary>Before the window layer is attached: every call is reported, none pretends to have shown anything.</summary>
public sealed class AbsentWindows : IGameWindows
{
    public static readonly AbsentWindows Instance = new();

    private static void Absent(string what) => Log.Warning("window not available: " + what);

    public void ShowTitle() => Absent("title");
    public void HideAllWindows() { }
    public void UpdateChapter() { }
    public void SetBrekeButton(bool active) { }
    public void UpdateLife() { }
    public void SetLifeActive(bool active) { }
    public void ShowReborn() => Absent("revive");
    public void ShowChapterClear() => Absent("level passed");
    public void SetSpeedDownItemHint(bool on) { }
    public void SetPassLevelItemHint(bool on) { }
    public void SetPassLevelActive(bool active) { }
    public void SetSpeedDonwActive(bool active) { }
    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel) => Absent("confirmation: " + desc);
    public void ShowTip(string message) => Absent("toast: " + message);
}
