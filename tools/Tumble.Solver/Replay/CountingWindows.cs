/*
 * Satisfies the game's window calls with empty bodies that return at once, so the one trace a call
 * leaves is the count raised by ShowChapterClear.
 */
namespace Tumble.Solver.Replay;

/// <summary>The window layer of a replay: nothing is shown, the level-passed requests are counted.</summary>
public sealed class CountingWindows : IGameWindows
{
    /// <summary>
    /// Starts at 0 and is never reset, so an instance used for two passes reads 2.
    /// </summary>
    public int ChapterClears { get; private set; }

    public void ShowTitle() { }
    public void HideAllWindows() { }
    public void UpdateChapter() { }
    public void SetBrekeButton(bool active) { }
    public void UpdateLife() { }
    public void SetLifeActive(bool active) { }
    public void ShowReborn() { }
    public void ShowChapterClear() => ChapterClears++;
    public void SetSpeedDownItemHint(bool on) { }
    public void SetPassLevelItemHint(bool on) { }
    public void SetPassLevelActive(bool active) { }
    public void SetSpeedDonwActive(bool active) { }
    /// <summary>
    /// Neither onOK nor onCancel is invoked, so the question stays unanswered.
    /// </summary>
    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel) { }
    public void ShowTip(string message) { }
}
