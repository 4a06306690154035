using System.Collections;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The toast: a short message that hides itself 1.5 s of real time after it appeared. A second message while one
/// is shown replaces the text and keeps the running timer. Real time, so that a toast under a pausing prompt
/// still goes away.
/// </summary>
public sealed class UITip : SingleWindow<UITip>
{
    public const float Duration = 1.5f;
    private static readonly WaitForRealSeconds Wait = new(Duration);

    public Text? Message;
    private Routine? _timer;

    protected override void Awake()
    {
        base.Awake();
        Message ??= UIUtil.FindChild<Text>(Transform, "Message");
    }

    public static void Show(string message) => Instance.ShowMessage(message);

    public void ShowMessage(string message)
    {
        if (Message.IsAlive()) Message!.text = message ?? "";
        Show();
    }

    public override void OnShow()
    {
        StopRoutine(_timer);
        _timer = StartRoutine(IE_AutoHide());
    }

    public override void OnHide() => StopRoutine(_timer);

    private IEnumerator IE_AutoHide()
    {
        yield return Wait;
        Hide(null);
    }
}
