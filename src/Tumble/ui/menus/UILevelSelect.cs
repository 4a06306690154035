using System.Collections;
using System.Globalization;
using System.Numerics;
using Brindle;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

/// <summary>
/// The level select: one tile per level on a scrolling map (level 1 at the bottom), coloured by the progress in
/// the save, opening at the furthest level reached. A tile tap starts its level; a Boss-type level gets the boss
/// tile. The tiles are built at the first show and recoloured at every later one. The map scrolls with a drag,
/// the mouse wheel, the arrow keys (which walk the open tiles) and Page Up / Page Down.
/// </summary>
public sealed class UILevelSelect : SingleWindow<UILevelSelect>, IKeyboardWindow
{
    public const string RankFailedTip = "拉取排行榜失败";
    public const int GmTapThreshold = 10;
    /// <summary>Reference pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 240;
    /// <summary>How long a scroll to a new place takes, roughly (seconds of real time).</summary>
    public const float ScrollSmoothTime = 0.12f;

    public SelectData? selectData;
    public Template? ChapterTemplate;
    public Template? CommingSoonTemplate;
    public Template? BossChapterTemplate;
    public Template? InfiniteChapterTemplate;
    public UILSInfiniteConfig? uILSFC;
    public Transform? GridContent;
    public GameObject? BackButton;
    public GameObject? level;
    public GameObject? gameRank;
    /// <summary>Opens the statistics window.</summary>
    public GameObject? StatsButton;
    public ScrollRect? scrollbar;
    public Transform? LevelGrid;
    public RectTransform? ScrollHandle;
    public int OrgionChapterIndex = -1;
    public readonly List<Animator> animators = new();
    public int OnClicLevelCount;
    public int levelIndex;

    private readonly List<GameObject?> _nav = new();
    private readonly List<GameObject> _tiles = new();
    private enum AfterHide { Nothing, StartLevel, StartEndless, Title }
    private AfterHide _afterHide;
    private float? _scrollTarget;
    private float _scrollSpeed;
    private GameObject? _lastFocused;

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    public int DefaultFocus
    {
        get
        {
            int current = _nav.FindIndex(go => go is not null && go.GetComponent<UILSConfig>() is { state: LevelState.CURRENT });
            if (current >= 0) return current;
            // Every level passed: what is left to play is the endless level.
            int endless = _endlessTile is null ? -1 : _nav.IndexOf(_endlessTile);
            return endless >= 0 ? endless : Math.Max(0, _nav.Count - 1);
        }
    }

    /// <summary>Where the map stands: 0 with level 1 at the bottom, 1 at the top.</summary>
    public float ScrollValue
    {
        get => scrollbar.IsAlive() ? scrollbar!.verticalNormalizedPosition : 0;
        set
        {
            if (scrollbar.IsAlive()) scrollbar!.verticalNormalizedPosition = Math.Clamp(value, 0, 1);
        }
    }

    /// <summary>The opening scroll value for the furthest level <paramref name="reached"/> of <paramref name="levelCount"/>.</summary>
    public static float OpeningScroll(int reached, int levelCount) =>
        levelCount <= 0 ? 0 : Math.Max(0, reached / 15 + reached - 2) / (float)levelCount;

    protected override void Awake()
    {
        base.Awake();
        GridContent = UIUtil.FindChild(Transform, "Content");
        BackButton = UIUtil.FindChild(Transform, "BackButton")?.GameObject;
        level = UIUtil.FindChild(Transform, "level")?.GameObject;
        gameRank = UIUtil.FindChild(Transform, "gameRank")?.GameObject;
        StatsButton = UIUtil.FindChild(Transform, "StatsButton")?.GameObject;
        scrollbar ??= UIUtil.FindChild<ScrollRect>(Transform, "Scrollbar");
        WindowButtons.Bind(BackButton, OnClickBack);
        WindowButtons.Bind(level, OnClickLevel);
        WindowButtons.Bind(gameRank, OnClickRank);
        if (StatsButton.IsAlive()) WindowButtons.Bind(StatsButton, _ => UIStats.Open());
        if (gameRank.IsAlive()) gameRank!.SetActive(false);
    }

    private static int LevelCount => Game.HasInstance ? Game.Instance.Levels.Count : 0;

    public override void OnShow()
    {
        // The button needs the platform's leaderboard service; where there is none it stays off, as created.
        if (gameRank.IsAlive()) gameRank!.SetActive(SDKMgr.HasInstance && SDKMgr.Instance.GameCenter_ModuleExist());
        GenerateChapter(OrgionChapterIndex == -1);
        OrgionChapterIndex = Game.CurGameData.ChapterIndex;
        _scrollTarget = null;
        ScrollValue = OpeningScroll(OrgionChapterIndex, LevelCount);
        if (scrollbar.IsAlive()) scrollbar!.StopMovement();
        if (LevelGrid.IsAlive()) LevelGrid!.LocalPosition = Vector2.Zero;
        _afterHide = AfterHide.Nothing;
        Log.Info($"level select shown: furthest level {OrgionChapterIndex + 1} of {LevelCount}");
    }

    public override void OnHide()
    {
        if (LevelGrid.IsAlive()) LevelGrid!.LocalPosition = new Vector2(0, -3000);
        var next = _afterHide;
        _afterHide = AfterHide.Nothing;
        switch (next)
        {
            case AfterHide.StartLevel:
                Game.Instance.StartGame(levelIndex);
                UILevel.Instance.Show();
                break;
            case AfterHide.StartEndless:
                Game.Instance.StartEndless();
                UILevel.Instance.Show();
                break;
            case AfterHide.Title:
                UITumble.Instance.Show();
                break;
        }
    }

    public override IEnumerator IE_DoHideAni(Action? action)
    {
        foreach (var a in animators)
            if (a.IsAlive() && a.GameObject.ActiveInHierarchy) a.CrossFadeInFixedTime("hide", 0);
        return base.IE_DoHideAni(action);
    }

    /// <summary>Builds the tiles at the first show; later shows recolour the same tiles and replay their opening.</summary>
    public void GenerateChapter(bool bGenerate)
    {
        if (!GridContent.IsAlive()) return;
        if (!bGenerate)
            foreach (var a in animators)
                if (a.IsAlive() && a.GameObject.ActiveInHierarchy) a.CrossFadeInFixedTime("show", 0);
        int n = LevelCount;
        float top = 0;
        for (int i = 0; i < n; i++)
        {
            bool boss = IsBossLevel(i);
            GameObject? tile;
            if (bGenerate)
            {
                tile = BuildTile(i, boss);
                if (tile is null) continue;
                _tiles.Add(tile);
            }
            else
            {
                if (i >= _tiles.Count) break;
                tile = _tiles[i];
            }
            top = MathF.Max(top, tile.Transform.LocalPosition.Y);
            if (boss) tile.GetComponent<UILSBossConfig>()?.Init(i);
            else tile.GetComponent<UILSConfig>()?.Refresh(i);
        }
        var endless = EndlessTile(bGenerate, n);
        if (endless is not null) top = MathF.Max(top, endless.Transform.LocalPosition.Y);
        if (bGenerate && GridContent is RectTransform content)
            content.SizeDelta = content.SizeDelta with { Y = top + TileSpacing };
        RebuildNav();
    }

    /// <summary>
    /// The endless level's tile stands above the last level and opens with it (it unlocks once the last level is
    /// reached). It is built only when the game has an endless level and the window a tile for it.
    /// </summary>
    private GameObject? EndlessTile(bool bGenerate, int levelCount)
    {
        if (bGenerate && InfiniteChapterTemplate is not null && Game.Instance.EndlessLevel is not null && levelCount > 0)
        {
            var tile = InfiniteChapterTemplate.Instantiate(GridContent);
            tile.SetActive(true);
            float rise = TileSpacing;
            if (tile.RectTransform is { } rt)
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
                // The boss tile below is as tall as this one, taller than a level's step: keep a clear gap between them.
                rise = MathF.Max(TileSpacing, rt.SizeDelta.Y + EndlessGap);
            }
            // Above the last level's tile, whether or not the placement table has room for one more.
            tile.Transform.LocalPosition = PlaceOf(levelCount - 1, out _) + new Vector2(0, rise);
            tile.Name = "Endless";
            // Made after the window translated its texts, so its label is translated here.
            UIText.LocalizeStaticTexts(tile);
            var animator = tile.GetComponent<Animator>();
            if (animator is not null) animators.Add(animator);
            tile.GetComponent<BaseUIConfig>()?.RecordPosition();
            var listener = Tumble.UIEventListener.Get(tile, null, canSelected: true);
            if (listener is not null) listener.onClick = OnClickInfinite;
            uILSFC = tile.GetComponent<UILSInfiniteConfig>();
            _endlessTile = tile;
        }
        if (!_endlessTile.IsAlive()) return null;
        if (uILSFC.IsAlive())
        {
            uILSFC!.levelCount = levelCount;
            uILSFC.Init(levelCount - 1);
        }
        return _endlessTile;
    }

    private GameObject? _endlessTile;

    /// <summary>A Boss-type level takes the boss tile; a list without one gives every level a normal tile.</summary>
    private static bool IsBossLevel(int index)
    {
        var levels = Game.Instance.Levels;
        return index < levels.Count && LevelTemplateInfo.TypeOf(levels[index]) == LevelType.Boss;
    }

    private const float TileSpacing = 280;

    private const float EndlessGap = 40;

    private GameObject? BuildTile(int i, bool boss)
    {
        var template = boss ? BossChapterTemplate : ChapterTemplate;
        if (template is null)
        {
            Log.Error("level select: no " + (boss ? "boss " : "") + "tile template");
            return null;
        }
        var tile = template.Instantiate(GridContent);
        tile.SetActive(true);
        // Placed from the map's bottom edge, so the map's height (set once all tiles stand) moves no tile.
        if (tile.RectTransform is { } rt) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        tile.Transform.LocalPosition = PlaceOf(i, out var scale);
        tile.Transform.LocalScale = boss ? Vector2.One : scale;
        tile.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
        var animator = tile.GetComponent<Animator>();
        if (animator is not null) animators.Add(animator);
        tile.GetComponent<BaseUIConfig>()?.RecordPosition();
        var listener = Tumble.UIEventListener.Get(tile, null, canSelected: true);
        if (listener is not null) listener.onClick = boss ? OnClickBoss : OnClickChapter;
        return tile;
    }

    /// <summary>The place of tile <paramref name="i"/> from the placement table; past its end the path goes on upwards.</summary>
    private Vector2 PlaceOf(int i, out Vector2 scale)
    {
        var infos = selectData?.selectInfos;
        scale = Vector2.One;
        if (infos is null || infos.Count == 0)
        {
            Log.Error("level select: the placement table is empty");
            return new Vector2(0, TileSpacing * (i + 1));
        }
        if (i < infos.Count)
        {
            scale = new Vector2(infos[i].scale.X, infos[i].scale.Y);
            return new Vector2(infos[i].pos.X, infos[i].pos.Y);
        }
        if (i == infos.Count) Log.Error($"level select: the placement table has {infos.Count} places for more levels; the rest go on upwards");
        var last = infos[^1];
        return new Vector2(last.pos.X, last.pos.Y + TileSpacing * (i - infos.Count + 1));
    }

    private void RebuildNav()
    {
        _nav.Clear();
        _nav.Add(BackButton);
        // The top row first, in reading order; the tiles after it.
        if (StatsButton.IsAlive()) _nav.Add(StatsButton);
        foreach (var tile in _tiles)
        {
            var normal = tile.GetComponent<UILSConfig>();
            var boss = tile.GetComponent<UILSBossConfig>();
            if (normal is { state: not LevelState.LOCKED } || boss is { bLock: false }) _nav.Add(tile);
        }
        if (_endlessTile.IsAlive() && uILSFC is { bLock: false }) _nav.Add(_endlessTile);
        if (gameRank.IsAlive()) _nav.Add(gameRank);
    }

    // ---- taps ----

    private static bool Loading => GameStateManager.HasInstance && GameStateManager.Instance.IsLoading;

    public void OnClickChapter(GameObject? go)
    {
        if (Loading || !go.IsAlive()) return;
        var config = go!.GetComponent<UILSConfig>();
        if (config is null || config.state == LevelState.LOCKED) return;
        Choose(config.ChapterIndex);
    }

    public void OnClickBoss(GameObject? go)
    {
        if (Loading || !go.IsAlive()) return;
        var config = go!.GetComponent<UILSBossConfig>();
        if (config is null || config.bLock) return;
        Choose(config.ChapterIndex);
    }

    /// <summary>The endless tile starts the endless level, which keeps no number in the list.</summary>
    public void OnClickInfinite(GameObject? go)
    {
        if (Loading || !go.IsAlive() || _afterHide != AfterHide.Nothing) return;
        var config = go!.GetComponent<UILSBossConfig>();
        if (config is null || config.bLock) return;
        _afterHide = AfterHide.StartEndless;
        Log.Info("endless level chosen");
        Hide();
    }

    private void Choose(int index)
    {
        if (_afterHide != AfterHide.Nothing) return;
        levelIndex = index;
        _afterHide = AfterHide.StartLevel;
        Log.Info("level chosen: " + (index + 1));
        Hide();
    }

    public void OnClickBack(GameObject? go)
    {
        if (_afterHide != AfterHide.Nothing) return;
        _afterHide = AfterHide.Title;
        Hide();
    }

    public void OnBackKey() => OnClickBack(BackButton);

    /// <summary>Signs in to the platform's leaderboard service and opens its board, or says that it could not.</summary>
    public void OnClickRank(GameObject? go)
    {
        if (!SDKMgr.HasInstance)
        {
            Game.Windows.ShowTip(UIText.Localize(RankFailedTip));
            return;
        }
        var sdk = SDKMgr.Instance;
        sdk.GameCenter_Authenticate(ok =>
        {
            if (ok) sdk.GameCenter_ShowLeaderboardUI();
            else Game.Windows.ShowTip(UIText.Localize(RankFailedTip));
        });
    }

    /// <summary>The hidden entry: the eleventh tap on the title opens the maintenance panel.</summary>
    public void OnClickLevel(GameObject? go)
    {
        OnClicLevelCount++;
        if (OnClicLevelCount <= GmTapThreshold) return;
        OnClicLevelCount = 0;
        var panel = Hooks.Current.ShowGmPanel;
        if (panel is not null) panel();
        else Log.Warning("GM panel requested: it is not built into this game yet");
    }

    // ---- scrolling ----

    /// <summary>Page keys and the wheel move the map; the arrows walk the tiles (the common keys do that).</summary>
    public bool OnKeys()
    {
        float page = ViewHeight() * 0.8f;
        if (Input.GetKeyDown(Key.PageUp)) ScrollBy(page);
        else if (Input.GetKeyDown(Key.PageDown)) ScrollBy(-page);
        else if (Input.GetKeyDown(Key.Home)) ScrollTo(0);
        else if (Input.GetKeyDown(Key.End)) ScrollTo(1);
        else return false;
        return true;
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        float wheel = Input.ScrollDelta;
        if (wheel != 0) ScrollBy(wheel * WheelStep);
        FollowFocus();
    }

    /// <summary>Scrolls by reference pixels (positive: up the map), smoothly, from wherever a scroll under way is heading.</summary>
    public void ScrollBy(float pixels)
    {
        float hidden = HiddenHeight();
        if (hidden <= 0) return;
        ScrollTo((_scrollTarget ?? ScrollValue) + pixels / hidden);
    }

    public void ScrollTo(float value)
    {
        _scrollTarget = Math.Clamp(value, 0, 1);
        if (scrollbar.IsAlive()) scrollbar!.StopMovement();
    }

    public bool Scrolling => _scrollTarget is not null;

    protected override void LateUpdate()
    {
        if (!IsVisible || !scrollbar.IsAlive()) return;
        if (scrollbar!.IsDragging) _scrollTarget = null;
        if (_scrollTarget is float target)
        {
            float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
            float now = Smoothing.SmoothDamp(ScrollValue, target, ref _scrollSpeed, ScrollSmoothTime, dt);
            if (MathF.Abs(now - target) * MathF.Max(1, HiddenHeight()) < 0.5f)
            {
                now = target;
                _scrollTarget = null;
                _scrollSpeed = 0;
            }
            ScrollValue = now;
        }
        PlaceHandle();
    }

    /// <summary>A tile that takes keyboard focus off screen is brought into view.</summary>
    private void FollowFocus()
    {
        var focused = WindowNav.Instance?.Current == this ? WindowNav.Instance.Focused : null;
        if (focused == _lastFocused) return;
        _lastFocused = focused;
        if (focused is null || !_tiles.Contains(focused) || !scrollbar.IsAlive()) return;
        var view = scrollbar!.viewport ?? scrollbar.GameObject.RectTransform;
        if (view is null) return;
        var bounds = focused.RectTransform!.WorldBounds;
        var viewBounds = view.WorldBounds;
        float margin = viewBounds.Height * 0.1f;
        float scale = view.LossyScale.Y;
        if (bounds.YMax > viewBounds.YMax - margin) ScrollBy((bounds.YMax - viewBounds.YMax + margin) / scale);
        else if (bounds.Y < viewBounds.Y + margin) ScrollBy((bounds.Y - viewBounds.Y - margin) / scale);
    }

    private float ViewHeight()
    {
        var view = scrollbar.IsAlive() ? scrollbar!.viewport ?? scrollbar.GameObject.RectTransform : null;
        return view?.Rect.Height ?? 0;
    }

    private float HiddenHeight()
    {
        if (GridContent is not RectTransform content) return 0;
        return content.Rect.Height - ViewHeight();
    }

    private void PlaceHandle()
    {
        if (!ScrollHandle.IsAlive() || ScrollHandle!.Parent is not RectTransform track) return;
        float view = ViewHeight(), total = view + MathF.Max(0, HiddenHeight());
        bool needed = total > view + 1;
        if (track.GameObject.ActiveSelf != needed) track.GameObject.SetActive(needed);
        if (!needed) return;
        float length = track.Rect.Height * view / total;
        float travel = track.Rect.Height - length;
        ScrollHandle.AnchorMin = new Vector2(0, 0);
        ScrollHandle.AnchorMax = new Vector2(1, 0);
        ScrollHandle.Pivot = new Vector2(0.5f, 0);
        ScrollHandle.SizeDelta = new Vector2(0, length);
        ScrollHandle.AnchoredPosition = new Vector2(0, travel * Math.Clamp(ScrollValue, 0, 1));
    }
}
