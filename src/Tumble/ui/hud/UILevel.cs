using System.Globalization;
using System.Numerics;
using Brindle;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The in-level window: the full-screen jump area, the pause button, the level number, the lives of a boss level,
/// the two item buttons with their counters and hint marks, the star tally, the guides and the flight of a picked-up
/// item to its button. The game flow drives it through the game's window layer; its buttons call the controller.
/// </summary>
public sealed class UILevel : SingleWindow<UILevel>, IKeyboardWindow
{
    public const string FirstUsePassLevelItemKey = "FirstUsePassLevelItem";
    public const string FirstUseSpeedDownItemKey = "FirstUseSpeedDownItem";
    public const string RepeatSpeedDownMessage = "不能重复使用";

    public UISource? iSource;
    public GameObject? ChapterGo;
    public LevelGuide? firstLevelGuide;
    public LevelGuide? SpeedDownGuide;
    public LevelGuide? PassLevelGuide;
    public UIItemHint? SpeedDownItemHint;
    public UIItemHint? PassLevelItemHint;
    public Transform? FlayParent;
    public GameObject? ButtonContinue;
    public GameObject? BackButton;
    public Text? Chapter;
    public GameObject? SpeedDown;
    public GameObject? PassLevel;
    public GameObject? LifeGride;
    public Text? TextLife;
    public List<Image> LocalizeImages = new();
    public int FirstUsePassLevelItem;
    public int FirstUseSpeedDownItem;

    private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        ButtonContinue = Child("ButtonContinue");
        BackButton = Child("BackButton");
        Chapter = UIUtil.FindChild<Text>(Transform, "Chapter");
        SpeedDown = Child("SpeedDown");
        PassLevel = Child("PassLevel");
        LifeGride = Child("LifeGride");
        TextLife = UIUtil.FindChild<Text>(Transform, "TextLife");
        Game.onPlayerDataUpdate += UpdateLife;
        _subscribed = true;
        Bind(ButtonContinue, down: OnContinueClick);
        Bind(BackButton, click: OnClickBack);
        Bind(SpeedDown, click: OnClickUseItme);
        Bind(PassLevel, click: OnClickPassLevel);
        if (SpeedDown.IsAlive()) SpeedDownItemHint = SpeedDown!.GetComponent<UIItemHint>();
        if (PassLevel.IsAlive()) PassLevelItemHint = PassLevel!.GetComponent<UIItemHint>();
    }

    // The controller's event outlives the scene; a window gone with its scene must not be called any more.
    protected override void OnDestroy()
    {
        if (_subscribed) Game.onPlayerDataUpdate -= UpdateLife;
        _subscribed = false;
    }

    private GameObject? Child(string name) => UIUtil.FindChild(Transform, name)?.GameObject;

    private static void Bind(GameObject? go, Action<GameObject>? down = null, Action<GameObject>? click = null)
    {
        var listener = Tumble.UIEventListener.Get(go, null, canSelected: true);
        if (listener is null)
        {
            Log.Error("in-level window: a button is missing from the layout");
            return;
        }
        if (down is not null) listener.onDown = down;
        if (click is not null) listener.onClick = click;
    }

    public override void OnShow() => RefreshForLevel();

    /// <summary>What every entry into a level shows afresh: an empty tally, the item counts, the pause button, the first guide.</summary>
    public void RefreshForLevel()
    {
        if (iSource.IsAlive())
        {
            iSource!.CurStarNumber = 0;
            iSource.Refresh();
        }
        if (Game.HasInstance)
        {
            var game = Game.Instance;
            if (SpeedDownItemHint.IsAlive()) SpeedDownItemHint!.ItemCount = game.SpeedDownItemCount;
            if (PassLevelItemHint.IsAlive()) PassLevelItemHint!.ItemCount = game.PassLevelItemCount;
            if (firstLevelGuide.IsAlive()) firstLevelGuide!.ShowAnimator = game.CurLevelIndex == 0 && !game.PlayingEndless;
        }
        SetBrekeButton(true);
    }

    public override void OnLocalize()
    {
        base.OnLocalize();
        foreach (var image in LocalizeImages)
            if (image.IsAlive()) UIText.LocalizeImage(image);
    }

    // ---- operations for the game flow ----

    public void SetBrekeButton(bool active)
    {
        if (BackButton.IsAlive()) BackButton!.SetActive(active);
    }

    /// <summary>A normal level shows its number; the other kinds show the star tally instead.</summary>
    public bool SetNormalLevel
    {
        set
        {
            if (ChapterGo.IsAlive()) ChapterGo!.SetActive(value);
            if (iSource.IsAlive()) iSource!.GameObject.SetActive(!value);
        }
    }

    /// <summary>A level that runs to a music timeline keeps its buttons as they are.</summary>
    public void SetSpeedDonwActive(bool active)
    {
        if (TimeLineRef.HasCurrent || !SpeedDown.IsAlive()) return;
        SpeedDown!.SetActive(active);
    }

    public void SetPassLevelActive(bool active)
    {
        if (TimeLineRef.HasCurrent || !PassLevel.IsAlive()) return;
        PassLevel!.SetActive(active);
    }

    public void SetLifeActive(bool active)
    {
        if (LifeGride.IsAlive()) LifeGride!.SetActive(active);
    }

    public void AddScore()
    {
        if (!iSource.IsAlive()) return;
        iSource!.CurStarNumber += 1;
        iSource.Refresh();
    }

    public void AddTime(float time) { }

    private int _shownSecond = -1;

    protected override void Update()
    {
        base.Update();
        ShowEndlessClock(rewrite: false);
    }

    /// <summary>
    /// The endless level shows the seconds survived where a level shows its number; the text is written when the
    /// second changes, or at once when asked (<paramref name="rewrite"/>: the pill held something else meanwhile).
    /// </summary>
    /// <returns>whether the running level is the endless one</returns>
    private bool ShowEndlessClock(bool rewrite)
    {
        if (!Chapter.IsAlive() || !infiniteLevel.HasInstance || !Game.curLevel.IsAlive() || Game.curLevel!.levelType != LevelType.Endless) return false;
        int second = (int)infiniteLevel.Instance.RunSeconds;
        if (second == _shownSecond && !rewrite) return true;
        _shownSecond = second;
        Chapter!.text = EndlessClock.Text(second);
        return true;
    }

    public void UpdateLife()
    {
        if (IsDestroyed || !TextLife.IsAlive()) return;
        TextLife!.text = Game_Data.Life.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateChapter()
    {
        if (!Chapter.IsAlive() || !Game.HasInstance) return;
        // The endless level's pill is its clock from the first frame. Its name does not fit the pill (it wraps),
        // and a run that ended at 0:00 left the clock's last second standing, so the clock would not have written
        // over the name before the next second.
        if (ShowEndlessClock(rewrite: true)) return;
        var name = Game.curLevel.IsAlive() ? Game.curLevel!.LevelName : "";
        Chapter!.text = string.IsNullOrEmpty(name)
            ? (Game.Instance.CurLevelIndex + 1).ToString(CultureInfo.InvariantCulture)
            : UIText.Localize(name);
    }

    // ---- item flight ----

    public void Flay_SpeedDonw(GameObject? ItemGo) => Flay(ItemGo, SpeedDown, SpeedDownItemHint, HudIconShape.Stopwatch, () => Game.CurGameData.SpeedDownItemCount);

    public void Flay_PassLevel(GameObject? ItemGo) => Flay(ItemGo, PassLevel, PassLevelItemHint, HudIconShape.Skip, () => Game.CurGameData.PassLevelItemCount);

    private void Flay(GameObject? itemGo, GameObject? button, UIItemHint? hint, HudIconShape icon, Func<int> count)
    {
        var parent = FlayParent ?? windowGO?.Transform ?? Transform;
        var go = new GameObject("FlayGo", parent, rect: true);
        go.Transform.LocalScale = Vector2.One;
        go.Transform.LocalRotation = 0;
        go.RectTransform!.SizeDelta = new Vector2(96, 96);
        // Without the designers' flight effect the item's own pictogram flies.
        if (!ResourceData.HasInstance || ResourceData.Instance.FXFlay is null)
        {
            var glyph = go.AddComponent<HudIcon>();
            glyph.shape = icon;
            glyph.color = HudColors.Accent;
        }
        go.AddComponent<ItemFxFlayToTarget>().FlayToUI(itemGo, button, () =>
        {
            if (!hint.IsAlive()) return;
            hint!.ItemCount = count();
            hint.ShowAddItem();
        });
    }

    // ---- button handlers ----

    private static bool Switching => GameStateManager.HasInstance && GameStateManager.Instance.IsLoading;

    /// <summary>A won level waits for the next one; an item used then would be spent for nothing (or pass twice).</summary>
    private static bool LevelWon => Game.curLevel.IsAlive() && Game.curLevel!.bFinish();

    public void OnContinueClick(GameObject? go)
    {
        if (Switching || !Game.Player.IsAlive()) return;
        Game.Player!.DoJump();
    }

    public void OnClickBack(GameObject? go)
    {
        if (UIBreakLevel.HasInstance) UIBreakLevel.Open();
        else Log.Warning("window not available: pause");
    }

    // The level is played with the tap key, a tap or the pad's tap button; from the keyboard only the pause (and
    // Esc, the windows' back) is the window's.
    public IReadOnlyList<GameObject?> NavTargets => [];

    public void OnBackKey() => OnClickBack(BackButton);

    public bool OnKeys()
    {
        if (!ControlBindings.Current.Down(ControlAction.Pause)) return false;
        OnClickBack(BackButton);
        return true;
    }

    public void OnClickPassLevel(GameObject? go)
    {
        if (Switching || LevelWon || !Game.HasInstance) return;
        FirstUsePassLevelItem = MarkFirstUse(FirstUsePassLevelItemKey);
        var game = Game.Instance;
        if (game.PassLevelItemCount > 0)
        {
            game.PassLevelItemCount -= 1;
            if (PassLevelItemHint.IsAlive()) PassLevelItemHint!.ItemCount = game.PassLevelItemCount;
            PassLevelReward();
            return;
        }
        game.OnClickShowAd(UIText.Localize(Game.PassLevelConfirmMessage), PassLevelReward, null, ADSceneType.ItemPassLevel);
    }

    public void OnClickUseItme(GameObject? go)
    {
        if (Switching || LevelWon || !Game.HasInstance) return;
        FirstUseSpeedDownItem = MarkFirstUse(FirstUseSpeedDownItemKey);
        var game = Game.Instance;
        if (game.bSpeedDown)
        {
            Game.Windows.ShowTip(UIText.Localize(RepeatSpeedDownMessage));
            return;
        }
        if (game.SpeedDownItemCount > 0)
        {
            game.SpeedDownItemCount -= 1;
            if (SpeedDownItemHint.IsAlive()) SpeedDownItemHint!.ItemCount = game.SpeedDownItemCount;
            SpeedDownReward();
            return;
        }
        game.OnClickShowAd(UIText.Localize(Game.SpeedDownConfirmMessage), SpeedDownReward, null, ADSceneType.ItemSpeedown);
    }

    /// <summary>Reads the first-use flag as it was and records that the button has now been used.</summary>
    private static int MarkFirstUse(string key)
    {
        int was = Settings.GetInt(key, 0);
        if (was == 0) Settings.SetInt(key, 1);
        return was;
    }

    private void PassLevelReward()
    {
        if (PassLevel.IsAlive()) PassLevel!.SetActive(false);
        Game.Instance.Next(false);
    }

    private void SpeedDownReward()
    {
        var level = Game.curLevel;
        if (!level.IsAlive()) return;
        if (SpeedDownItemHint.IsAlive()) SpeedDownItemHint!.ItemHint = false;
        level!.SpeedDown();
        var game = Game.Instance;
        var template = ResourceData.HasInstance ? ResourceData.Instance.FXSpeedDown : null;
        if (template is null || !game.BackGround.IsAlive()) return;
        var fx = template.Instantiate(game.BackGround);
        fx.Transform.LocalPosition = Vector2.Zero;
        fx.Transform.LocalScale = Vector2.One;
        var effect = fx.GetComponentInChildren<ISpeedDownEffect>(includeInactive: true);
        var camera = game.Camera_World;
        if (effect is null || !camera.IsAlive() || !Game.Player.IsAlive()) return;
        var p = camera!.WorldToScreenPoint(Game.Player!.Transform.Position);
        effect.Center = new Vector4(p.X, p.Y, 0, 0);
    }
}
