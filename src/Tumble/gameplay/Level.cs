using System.Collections;
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

public enum LevelType
{
    None = 0,
    Normal = 1,
    Boss = 2,
    Endless = 3,
}

/// <summary>
/// The root of one playable level. On creation it registers as <see cref="Game.curLevel"/>, sets the HUD and the
/// lives for its kind and builds the deadly frame; before its first frame it turns the markers into stars, items
/// and the avatar. It offers the speed-down, the shake, the finish test and the reset after a death.
/// </summary>
public class Level : Behaviour
{
    public const string GuideItemSpeedDownKey = "GuideItemSpeedDown";
    public const string GuideItemPassLevelKey = "GuideItemPassLevel";

    /// <summary>True while a level is being swapped; hiding lines do not hide then.</summary>
    public static bool PassShowTime;

    /// <summary>The stars of the running level not yet caught.</summary>
    public static readonly List<GameObject> starList = new();

    public LevelType levelType = LevelType.Normal;
    public bool bFollowPlayer;
    public string LevelName = "";
    public CamerOutLine? camerOutLine;

    /// <summary>The lives a run of this level starts with: three on a boss level, one on any other.</summary>
    public int StartingLives => levelType == LevelType.Boss ? 3 : 1;

    /// <summary>
    /// Fixed steps a level runs from its start, or from its reset, to the start of play: the avatar is already on
    /// its way along its first piece when the first tap can come. The stored tap schedules count from here, so
    /// the count is the same whatever the frames' lengths were (the world holds its steps when a level change
    /// took more of them) and whether the level was just built or reset.
    /// </summary>
    public const int PreRollSteps = 14;

    /// <summary>Fixed steps run since the level started or was last reset.</summary>
    public int StepsSinceStart { get; private set; }

    /// <summary>True from the level's start or reset until play starts on it.</summary>
    public bool PreRolling { get; private set; }

    /// <summary>The deadly frame's centre and size in world units, once built (the bouncing hazards stay inside it).</summary>
    public Vector2 FrameCentre;
    public Vector2 FrameSize;
    private GameObject? parameter;
    private bool parameterLooked;
    private Animator? shakeAnimator;

    public GameObject? Parameter
    {
        get
        {
            if (!parameterLooked)
            {
                parameterLooked = true;
                parameter = FindDescendant(Transform, "Parameter");
            }
            return parameter;
        }
    }

    private static GameObject? FindDescendant(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            var deeper = FindDescendant(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    protected override void Awake()
    {
        if (bFollowPlayer && !camerOutLine.IsAlive()) camerOutLine = GameObject.GetComponentInChildren<CamerOutLine>(true);
        camerOutLine?.Init();
        if (Parameter is not null) shakeAnimator = Parameter.GetComponent<Animator>();
        Game.curLevel = this;
        var windows = Game.Windows;
        int chapter = Game.CurGameData.ChapterIndex;
        // A music level is played to its track: no item slows it or skips it. Its timeline claims the HUD only
        // when it starts, after this, so the buttons are put away here.
        bool offersItems = levelType == LevelType.Normal && GameObject.GetComponentInChildren<TimeLine>(true) is null;
        windows.SetSpeedDonwActive(offersItems && (Settings.GetInt(GuideItemSpeedDownKey) > 0 || chapter >= 14));
        windows.SetPassLevelActive(offersItems && (Settings.GetInt(GuideItemPassLevelKey) > 0 || chapter >= 19));
        bool boss = levelType == LevelType.Boss;
        Game_Data.Life = StartingLives;
        windows.SetLifeActive(boss);
        windows.UpdateLife();
        GenerateOutline();
    }

    /// <summary>The four deadly edges around the play area: leaving it is a death.</summary>
    public void GenerateOutline()
    {
        var outline = new GameObject("OutLine", Transform);
        float w, h;
        if (bFollowPlayer && camerOutLine.IsAlive())
        {
            outline.Transform.Position = camerOutLine!.Center;
            w = camerOutLine.Width;
            h = camerOutLine.Height;
        }
        else
        {
            float ortho = Game.HasInstance && Game.Instance.Camera_World.IsAlive() ? Game.Instance.Camera_World!.orthographicSize : 640;
            h = 2 * ortho + 5;
            w = Screen.Height == 0 ? h : h * Screen.Width / (float)Screen.Height;
        }
        FrameCentre = outline.Transform.Position;
        FrameSize = new Vector2(w, h);
        var edge = ResourceData.Instance.touchOutLIne1;
        if (edge is null)
        {
            Log.Warning("level " + Name + ": no frame-edge template; the level has no deadly frame");
            return;
        }
        void Make(string name, Vector2 pos, float rot, float wight)
        {
            var go = edge.Instantiate(outline.Transform);
            go.Name = name;
            go.Transform.LocalPosition = pos;
            go.Transform.LocalRotation = rot;
            go.GetComponent<TouchEntity>()?.SetWight(wight);
        }
        Make("Top", new Vector2(0, h / 2), 0, w);
        Make("Down", new Vector2(0, -h / 2), 0, w);
        Make("Left", new Vector2(-w / 2, 0), 90, h);
        Make("Right", new Vector2(w / 2, 0), 90, h);
    }

    protected override void Start()
    {
        BeginPreRoll();
        foreach (var e in Box2DEntity.list)
            if (e.IsAlive()) e.RememberStart();
        starList.Clear();
        CreateStars();
        GenerateItems();
        CreatePlayer();
        RunRecorder.Current.LevelAtStart();
    }

    private void CreateStars()
    {
        var star = ResourceData.Instance.Star;
        if (star is null)
        {
            if (StarConfig.list.Count > 0) Log.Error("level " + Name + ": star markers but no star template");
            return;
        }
        foreach (var marker in StarConfig.list.ToArray())
        {
            if (!marker.IsAlive()) continue;
            var go = star.Instantiate(marker.Transform.Parent);
            go.Name = marker.GameObject.Name;
            go.Transform.Position = marker.Transform.Position;
            var entity = go.GetComponent<StarEntity>();
            if (entity is not null)
            {
                entity.bBig = marker.bBig;
                entity.bOnlyCatchJump = marker.bOnlyCatchJump;
            }
            starList.Add(go);
        }
    }

    private static void GenerateItems()
    {
        foreach (var m in SpeedDownConfig.list.ToArray()) m.Generate();
        foreach (var m in PassLevelConfig.list.ToArray()) m.Generate();
    }

    /// <summary>
    /// Puts the avatar at the level's start: the one put away at the last death (<see cref="PutAwayAvatar"/>) when
    /// there is one, brought back exactly as a new copy would stand, so a death builds nothing, or a new copy.
    /// </summary>
    public void CreatePlayer()
    {
        if (Game.Player.IsAlive()) PutAwayAvatar(Game.Player!);
        var template = ResourceData.Instance.MainPlayer;
        if (MainPlayerConfig.list.Count == 0 || template is null) return;
        var marker = MainPlayerConfig.list[0];
        var go = TakeBackAvatar(template, marker.Transform.Parent);
        if (go is null)
        {
            go = template.Instantiate(marker.Transform.Parent);
            var t = go.Transform;
            _avatarMade = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            _avatarTemplate = template;
        }
        go.Name = template.Name;
        go.Transform.Position = marker.Transform.Position;
        if (Game.HasInstance && Game.Instance.bSpeedDown && Game.Player.IsAlive()) Game.Player!.speed *= 0.5f;
    }

    private GameObject? _keptAvatar, _avatarShelf;
    private Template? _avatarTemplate;
    private (Vector2 Position, float Rotation, Vector2 Scale) _avatarMade;

    /// <summary>
    /// Takes the avatar out of play where it would be destroyed (a death, a level reset): retired under the level,
    /// out of its registry and no longer <see cref="Game.Player"/>, kept for the next <see cref="CreatePlayer"/>.
    /// </summary>
    public void PutAwayAvatar(MainPlayer player)
    {
        var go = player.GameObject;
        if (!go.IsAlive() || go.IsDestroyPending || go.Retired) return;
        player.PutAway();
        World.Current.Retire(go);
        if (!_avatarShelf.IsAlive())
        {
            _avatarShelf = new GameObject("KeptAvatar", Transform);
            _avatarShelf.SetActive(false);
        }
        go.Transform.SetParent(_avatarShelf!.Transform, worldPositionStays: false);
        if (_keptAvatar.IsAlive() && _keptAvatar != go) Destroy(_keptAvatar);
        _keptAvatar = go;
    }

    // The kept avatar, set back to a new copy's state and pose under the marker's parent, then reinstated: its
    // parts rejoin every list at the end, where a new copy's go, so the level steps exactly as with a new one.
    private GameObject? TakeBackAvatar(Template template, Transform? parent)
    {
        var go = _keptAvatar;
        _keptAvatar = null;
        if (!go.IsAlive() || template != _avatarTemplate || go!.GetComponent<MainPlayer>() is not { } player)
        {
            if (go.IsAlive()) Destroy(go);
            return null;
        }
        var t = go.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = _avatarMade.Position;
        t.LocalRotation = _avatarMade.Rotation;
        t.LocalScale = _avatarMade.Scale;
        player.ResetAsNew();
        World.Current.Reinstate(go);
        player.TakenBack();
        return go;
    }

    /// <summary>
    /// Plays "LevelShake" + level on the Parameter object's animator. A level without that object does not shake:
    /// the shake belongs to the level's design, not to every landing. A player who turned the shake off gets none.
    /// </summary>
    public void Shake(int level)
    {
        if (!AccessSettings.ScreenShake) return;
        if (shakeAnimator.IsAlive())
            shakeAnimator!.Play("LevelShake" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SpeedDown()
    {
        var game = Game.Instance;
        if (game.bSpeedDown) return;
        game.bSpeedDown = true;
        foreach (var a in GameObject.GetComponentsInChildren<Animator>()) a.speed = 0.5f;
        foreach (var c in GameObject.GetComponentsInChildren<GeometricCircle>()) c.RevolutionSpeed *= 0.5f;
        foreach (var s in GameObject.GetComponentsInChildren<ISpeedDownAware>()) s.HalveSpeed();
        if (Game.Player.IsAlive()) Game.Player!.speed *= 0.5f;
        SetBackgroundSimulationSpeed(0.2f);
        GameMusic.SetRate(GameMusic.SpeedDownRate);
    }

    protected override void OnDestroy()
    {
        SetBackgroundSimulationSpeed(1);
        // The slowed pace belongs to this level run: the next level, a replay and the menus play at full pace.
        GameMusic.SetRate(1);
        if (Game.curLevel == this) Game.curLevel = null;
    }

    protected override void FixedUpdate() => StepsSinceStart++;

    private void BeginPreRoll()
    {
        StepsSinceStart = 0;
        PreRolling = true;
        World.Current.FixedStepHold = HoldsFixedSteps;
    }

    /// <summary>Whether the level has run its pre-roll and waits for play to start (the world holds its steps meanwhile).</summary>
    public bool PreRollDone => !PreRolling || StepsSinceStart >= PreRollSteps;

    /// <summary>Play has started on the level: from here on its steps are play.</summary>
    public void PlayStarted()
    {
        if (PreRolling) Log.Info($"level {Name}: play starts after {StepsSinceStart} steps");
        PreRolling = false;
    }

    private readonly List<Box2DEntity> _entities = new();
    private readonly List<IResetAware> _resetAware = new();
    private Routine? _passShowRoutine;
    private EndPassShowTime? _passShowEnd;

    /// <summary>Lets hiding lines hide again at the end of the frame; restarted at every reset.</summary>
    private sealed class EndPassShowTime : IEnumerator
    {
        private bool _waited;

        public object? Current => Yielders.EndOfFrame;

        public bool MoveNext()
        {
            if (_waited)
            {
                PassShowTime = false;
                return false;
            }
            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
    }

    private static bool HoldsFixedSteps() => Game.curLevel.IsAlive() && Game.curLevel!.PreRolling && Game.curLevel.StepsSinceStart >= PreRollSteps;

    private static void SetBackgroundSimulationSpeed(float speed)
    {
        if (Game.HasInstance) Game.Instance.SetBackgroundParticleSpeed(speed);
    }

    /// <summary>
    /// Won: every star caught, in the playing state, not loading. The endless level is never won, and a music level
    /// not before the stars its track still brings have come.
    /// </summary>
    public bool bFinish() =>
        levelType != LevelType.Endless && !GameStateManager.Instance.IsLoading && GameStateManager.Instance.CurState is DungeoState && starList.Count == 0
        && !TimeLineRef.StarsToCome;

    /// <summary>Back to the start after a death: entities reset, every star back, items again, a new avatar.</summary>
    public void Reset()
    {
        Log.Info("level reset: " + Name);
        BeginPreRoll();
        // As while a level change puts a new level in: hiding lines do not hide in the first frame.
        PassShowTime = true;
        RunRoutine(ref _passShowRoutine, _passShowEnd ??= new EndPassShowTime());
        // Resets may add or remove entities; the loop walks a copy, kept for the next reset.
        _entities.Clear();
        _entities.AddRange(Box2DEntity.list);
        foreach (var e in _entities)
            if (e.IsAlive()) e.Reset();
        _entities.Clear();
        foreach (var s in starList)
            if (s.IsAlive()) DestroyImmediate(s);
        starList.Clear();
        CreateStars();
        GenerateItems();
        CreatePlayer();
        GameObject.GetComponentsInChildren(_resetAware);
        foreach (var r in _resetAware) r.OnLevelReset();
        _resetAware.Clear();
        RunRecorder.Current.LevelAtStart();
    }

    /// <summary>The winning step: the avatar stops and the controller passes the level.</summary>
    public static void Win(MainPlayer player)
    {
        if (ResourceData.HasInstance && ResourceData.Instance.dicAudio.TryGetValue("pass", out var pass)) Sfx.Play(pass);
        player.SetBoxColliderEnable = false;
        player.Velocity = Vector2.Zero;
        RunRecorder.Current.End(RunEnd.Won);
        if (Game.HasInstance) Game.Instance.Next(false);
    }
}

/// <summary>Level parts that start over when the level is reset after a fatal death.</summary>
public interface IResetAware
{
    void OnLevelReset();
}

/// <summary>Level pieces whose own speed the speed-down halves (rotators and the like).</summary>
public interface ISpeedDownAware
{
    void HalveSpeed();
}
