using Tumble;
using Tumble.Engine;

/// <summary>Game over: the level stands still; "Continue" goes back to the level select. Nothing in the game opens it yet.</summary>
public sealed class UIGameOver : SingleWindow<UIGameOver>, IKeyboardWindow
{
    public GameObject? ButtonContinue;

    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    // Bound at the window's first frame rather than at creation, as its layout expects.
    protected override void Start()
    {
        ButtonContinue = UIUtil.FindChild(Transform, "ButtonContinue")?.GameObject;
        WindowButtons.Bind(ButtonContinue, OnContinueClick);
        _nav = [ButtonContinue];
    }

    public override void OnShow() => LevelFlow.PauseLevel();

    public void OnContinueClick(GameObject? go) => Hide(HideAciont);

    public void HideAciont() => LevelFlow.ReturnToLevelSelect();

    public void OnBackKey() => OnContinueClick(ButtonContinue);
}
