/*
 * Stands in for the game's windows in headless tests by turning each request into a line of text
 * in Calls, in the order received. Tests compare or count those lines, so their exact wording is
 * part of what tests rely on. Nothing is shown and no callback is run here.
 */
namespace Tumble.Tests;

/// <summary>Records what the game flow asked the windows to do; confirmations are answered by the test.</summary>
internal sealed class RecordingWindows : IGameWindows
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Holds the latest confirmation only and is not cleared once answered; the flow goes on when
    /// the test invokes ok or cancel itself.
    /// </summary>
    public (Action ok, string desc, bool pause, Action? cancel)? PendingConfirm { get; private set; }

    public void ShowTitle() => Calls.Add("title");
    public void HideAllWindows() => Calls.Add("hide all");
    public void UpdateChapter() => Calls.Add("chapter");
    public void SetBrekeButton(bool active) => Calls.Add("pause button " + active);
    public void UpdateLife() => Calls.Add("life");
    public void SetLifeActive(bool active) => Calls.Add("life shown " + active);
    public void ShowReborn() => Calls.Add("reborn");
    public void ShowChapterClear() => Calls.Add("chapter clear");
    public void SetSpeedDownItemHint(bool on) => Calls.Add("speed hint " + on);
    public void SetPassLevelItemHint(bool on) => Calls.Add("pass hint " + on);
    public void SetPassLevelActive(bool active) => Calls.Add("pass button " + active);
    public void SetSpeedDonwActive(bool active) => Calls.Add("speed button " + active);

    /// <summary>
    /// The hideCancel flag is not recorded, so a test cannot see it.
    /// </summary>
    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel)
    {
        Calls.Add("confirm " + desc);
        PendingConfirm = (onOK, desc, pause, onCancel);
    }

    public void ShowTip(string message) => Calls.Add("tip " + message);
    public void FlayItem(ItemKind kind, Engine.GameObject item) => Calls.Add("fly " + kind);
    public void SetItemCount(ItemKind kind, int count) => Calls.Add("count " + kind + " " + count);
    public void ShowItemGuide(ItemKind kind) => Calls.Add("guide " + kind);
    /// <summary>
    /// Invariant formatting keeps the decimal point on every machine, for example "endless result
    /// 12.0 best 15.5 old".
    /// </summary>
    public void ShowEndlessResult(float seconds, float best, bool newBest) =>
        Calls.Add(FormattableString.Invariant($"endless result {seconds:0.0} best {best:0.0} {(newBest ? "new" : "old")}"));

    /// <summary>
    /// Matches whole lines: "confirm" does not count "confirm" followed by a description.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
