using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Tells the player, once start-up has handed over, what the data folder allows. A folder that could not be
/// prepared brings up a question naming the folder and the cause: play on from memory (nothing is saved, which the
/// question says) or quit. A write that fails later (a read-only folder, a full disk) brings one toast per folder,
/// however many writes fail after it (the folder itself is named in the one log line). Enter answers the question with "play on"; the cancel button quits.
/// </summary>
public sealed class DataFolderNotice : Behaviour
{
    public const string CannotUseFolder = "无法使用数据文件夹：";
    public const string PlayOnOrQuit = "本次进度不会保存。\n确定：继续游戏　取消：退出游戏";
    public const string CannotSave = "无法保存进度：";

    /// <summary>The cause of a fault as the player reads it, in the source language (the localisation keys).</summary>
    public static string CauseText(StorageFault fault) => fault switch
    {
        StorageFault.NoPermission => "文件夹只读或没有写入权限",
        StorageFault.NotAFolder => "该路径是文件，不是文件夹",
        StorageFault.DiskFull => "磁盘空间不足",
        _ => "无法写入文件",
    };

    private bool _asked;
    private bool _questionOpen;

    /// <summary>Whether the player was asked about an unusable folder and has not answered yet.</summary>
    public bool QuestionOpen => _questionOpen;

    public static string QuestionText(DataFolderState state) =>
        UIText.Localize(CannotUseFolder) + "\n" + state.Path + "\n" + Cause(state.Fault, state.Detail) + "\n" + UIText.Localize(PlayOnOrQuit);

    /// <summary>Short enough for the toast; the folder and the system's words are in the log line.</summary>
    public static string ToastText(WriteFault fault) => UIText.Localize(CannotSave) + UIText.Localize(CauseText(fault.Fault));

    private static string Cause(StorageFault fault, string detail) =>
        UIText.Localize(CauseText(fault)) + (fault == StorageFault.Other && detail.Length > 0 ? " (" + detail + ")" : "");

    protected override void Update()
    {
        if (_questionOpen)
        {
            if (Input.GetKeyDown(Key.Enter) && UIConfirmTip.HasInstance) UIConfirmTip.Instance.OnOKClick();
            return;
        }
        if (!GameApp.StartupEnded()) return;
        var state = AppPaths.PersistentData;
        if (!_asked && !state.Usable)
        {
            _asked = true;
            _questionOpen = true;
            // The question is the one notice for this folder: no toast repeats it when the writes fail.
            WriteFaults.MarkNoticed(state.Path);
            Game.Windows.ShowConfirm(PlayOn, QuestionText(state), false, true, Quit);
            return;
        }
        if (WriteFaults.TakeNotice() is { } fault) Game.Windows.ShowTip(ToastText(fault));
    }

    private void PlayOn()
    {
        _questionOpen = false;
        Log.Info("the data folder cannot be used: playing on from memory, nothing is saved this run");
    }

    private void Quit()
    {
        _questionOpen = false;
        Log.Info("the data folder cannot be used: quitting at the player's answer");
        Application.Quit();
    }
}
