using Brindle;
using Tumble;
using Tumble.Engine;

/// <summary>
/// Out of lives in a level that runs to music: revive (the level starts again) or back to the level select.
/// The level stands still while the window is up and is put back to its start when it closes.
/// </summary>
public sealed class UIReborn : SingleWindow<UIReborn>, IKeyboardWindow
{
    public GameObject? RestarGo;
    public GameObject? BackGo;

    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    protected override void Awake()
    {
        base.Awake();
        RestarGo = UIUtil.FindChild(Transform, "RestarGo")?.GameObject;
        BackGo = UIUtil.FindChild(Transform, "BackGo")?.GameObject;
        WindowButtons.Bind(RestarGo, OnColickRestart);
        WindowButtons.Bind(BackGo, OnclickBack);
        _nav = [RestarGo, BackGo];
    }

    public override void OnShow() => LevelFlow.PauseLevel();

    public override void OnHide()
    {
        Time.TimeScale = 1;
        LevelFlow.ResumeTimeline();
        LevelFlow.ResetEntities();
    }

    public void OnclickBack(GameObject? go)
    {
        Hide();
        LevelFlow.ReturnToLevelSelect();
    }

    public void OnBackKey() => OnclickBack(BackGo);

    public void OnColickRestart(GameObject? go) => Reborn();

    public void Reborn()
    {
        LevelFlow.DestroyAvatar();
        Hide();
        var game = Game.Instance;
        if (TimeLineRef.HasCurrent)
        {
            if (Game.Player.IsAlive()) Game.Player!.needReCreate = false;
            LevelFlow.DestroyLevel();
            game.StartGame(game.CurLevelIndex);
            return;
        }
        if (Game.curLevel.IsAlive()) Game.curLevel!.Reset();
        Game_Data.Life = 1;
        Game.Windows.UpdateLife();
        GameStateManager.Instance.ChangeState(DungeoState.Instance);
    }
}
