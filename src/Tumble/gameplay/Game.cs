using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>The kind of reward scene, used as a bit number in "FirstPlayerAdvantage".</summary>
public enum ADSceneType
{
    Reborn = 0,
    PassLevel = 1,
    ItemSpeedown = 2,
    ItemPassLevel = 3,
}

/// <summary>
/// The controller of play: which level runs, lives and deaths, survive-under-protection or fatal, the next level
/// after a pass, item counts and progress in the save record, and the reward-scene hooks. In this game a reward
/// scene is granted by the player's confirmation (or at once), never by an outside service.
/// </summary>
public sealed partial class Game : SingletonComponent<Game>
{
    public const string FirstPlayerAdvantageKey = "FirstPlayerAdvantage";
    public const string NoNetworkMessage = "无法连接网络请\n检查该应用的网络设置";
    public const string PassLevelConfirmMessage = "播放广告\n跳过本关";
    public const string SpeedDownConfirmMessage = "播放广告\n获得减速效果";

    public bool bSpeedDown;
    public List<Template> Levels = new();
    /// <summary>The endless level: played apart from the numbered levels, so it never moves the player's progress.</summary>
    public Template? EndlessLevel;
    public Transform? LevelParent;
    public Transform? ShootingParent;
    public List<ParticleSystem> backGroundParticle = new();
    public int CurLevelDeathNumber;
    private int curLevelIndex;
    public int CurAdvantageWeight;
    public static int AdvantageWeight = 27;
    public int FirstPlayerAdvantage;
    public Camera? Camera_World;
    public Camera? Camera_BackGround;
    public Transform? BackGround;
    public GameObject? UIBackGround;
    public GameObject? LevelGackGround;
    private bool uiBackGroun = true;
    /// <summary>The running attempt has been passed; a second win signal (a star vanishing after a skip) is ignored.</summary>
    private bool levelPassed;

    public static Level? curLevel;
    public static MainPlayer? Player;
    public static event Action? onPlayerDataUpdate;

    public Action? OnadRewardSuccessCallback;
    public Action? OnadRewardFalseCallBack;
    public ADSceneType ADtype = ADSceneType.Reborn;

    /// <summary>The window layer; replaced when the windows are attached (tests record through it).</summary>
    public static IGameWindows Windows { get => Hooks.Current.Windows; set => Hooks.Current.Windows = value; }

    /// <summary>Shows a random scrolling comment over the level when a comment manager is present.</summary>
    public static Action? ShowRandomComment { get => Hooks.Current.ShowRandomComment; set => Hooks.Current.ShowRandomComment = value; }

    protected override void Awake()
    {
        base.Awake();
        FirstPlayerAdvantage = Settings.GetInt(FirstPlayerAdvantageKey, 0);
        LevelFiles.Apply(this);
    }

    public int CurLevelIndex
    {
        get => curLevelIndex;
        set
        {
            curLevelIndex = value;
            CurGameData.ChapterIndex = Math.Max(CurGameData.ChapterIndex, value);
            SaveQuietly("");
        }
    }

    public int SpeedDownItemCount
    {
        get => CurGameData.SpeedDownItemCount;
        set
        {
            var stored = Math.Max(0, value);
            if (CurGameData.SpeedDownItemCount == stored) return;
            CurGameData.SpeedDownItemCount = stored;
            SaveQuietly("");
        }
    }

    public int PassLevelItemCount
    {
        get => CurGameData.PassLevelItemCount;
        set
        {
            var stored = Math.Max(0, value);
            if (CurGameData.PassLevelItemCount == stored) return;
            CurGameData.PassLevelItemCount = stored;
            SaveQuietly("");
        }
    }

    public bool SetUIBackGroud
    {
        get => uiBackGroun;
        set
        {
            if (value == uiBackGroun) return;
            uiBackGroun = value;
            if (UIBackGround.IsAlive()) UIBackGround!.SetActive(value);
            if (LevelGackGround.IsAlive()) LevelGackGround!.SetActive(!value);
        }
    }

    /// <summary>True while the endless level is the one being played.</summary>
    public bool PlayingEndless { get; private set; }

    /// <summary>The template the next level change creates: the endless level or the level of the current index.</summary>
    public Template? LevelToCreate
    {
        get
        {
            if (PlayingEndless) return EndlessLevel;
            return curLevelIndex >= 0 && curLevelIndex < Levels.Count ? Levels[curLevelIndex] : null;
        }
    }

    public void StartGame(int levelIndex)
    {
        if (Levels.Count > 0) levelIndex = Math.Clamp(levelIndex, 0, Levels.Count - 1);
        PlayingEndless = false;
        CurLevelIndex = levelIndex;
        BeginAttempt();
    }

    /// <summary>The level being played from its start: the endless level with a new run, not the numbered level the progress points at.</summary>
    public void RestartLevel()
    {
        if (PlayingEndless) StartEndless();
        else StartGame(CurLevelIndex);
    }

    /// <summary>Starts the endless level; the numbered progress and the save stay as they are.</summary>
    public void StartEndless()
    {
        if (EndlessLevel is null)
        {
            Log.Error("no endless level template; the endless level cannot start");
            return;
        }
        PlayingEndless = true;
        BeginAttempt();
    }

    private void BeginAttempt()
    {
        Game_Data.Life = 1;
        bSpeedDown = false;
        CurLevelDeathNumber = 0;
        levelPassed = false;
        Windows.SetSpeedDownItemHint(false);
        Windows.SetPassLevelItemHint(false);
        Windows.SetPassLevelActive(false);
        Windows.SetSpeedDonwActive(false);
        RaisePlayerDataUpdate();
        if (Player.IsAlive()) Destroy(Player!.GameObject);
        Next(true);
    }

    public void Next(bool Init)
    {
        if (Init)
        {
            GameStateManager.Instance.ChangeState(ChangeLevelState.Instance);
            return;
        }
        if (levelPassed)
        {
            Log.Warning("level " + (curLevelIndex + 1) + " passed twice in one attempt; the second is ignored");
            return;
        }
        levelPassed = true;
        CurAdvantageWeight += 3;
        if (CurAdvantageWeight < AdvantageWeight) adNextSccuessCB();
        else OnShowAd(adNextSccuessCB, adNextSccuessCB, ADSceneType.PassLevel);
    }

    private void adNextSccuessCB()
    {
        CurLevelIndex = curLevelIndex + 1;
        Windows.ShowChapterClear();
    }

    public void Death()
    {
        if (GameStateManager.Instance.IsLoading) return;
        Game_Data.Life -= 1;
        if (!bSpeedDown) Windows.SetSpeedDownItemHint(true);
        CurLevelDeathNumber += 1;
        if (CurLevelDeathNumber > 2)
        {
            Windows.SetPassLevelItemHint(true);
            if (curLevelIndex is >= 5 and <= 39) ShowRandomComment?.Invoke();
            CurLevelDeathNumber = 0;
        }
        RaisePlayerDataUpdate();
        var player = Player.IsAlive() ? Player : null;
        if (player is not null && !player.needReCreate && Game_Data.Life > 0)
        {
            player.canHurt = false;
            player.StartProtect();
            return;
        }
        Windows.SetBrekeButton(false);
        RunRecorder.Current.End(RunEnd.Died);
        player?.OnPlayerDeath();
        RaisePlayerDataUpdate();
        CurAdvantageWeight += 1;
        if (CurAdvantageWeight < AdvantageWeight) adDeathSuccessCB();
        else OnShowAd(adDeathSuccessCB, adDeathSuccessCB, ADSceneType.Reborn);
    }

    private void adDeathSuccessCB() => GameStateManager.Instance.ChangeState(DeathState.Instance);

    public void OnShowAd(Action? success, Action? failure, ADSceneType type)
    {
        OnadRewardSuccessCallback = success ?? (() => { });
        OnadRewardFalseCallBack = failure ?? (() => { });
        ADtype = type;
        OnClickConfirm();
    }

    public void OnClickShowAd(string message, Action? success, Action? failure, ADSceneType type)
    {
        OnadRewardSuccessCallback = success ?? (() => { });
        OnadRewardFalseCallBack = failure ?? (() => { });
        ADtype = type;
        if (!Application.InternetReachable())
        {
            Windows.ShowTip(GameApp.Localize(NoNetworkMessage));
            return;
        }
        Windows.ShowConfirm(OnClickConfirm, message, false, true, null);
    }

    private void OnClickConfirm()
    {
        CurAdvantageWeight = 0;
        int bit = 1 << ((int)ADtype % 32);
        if ((FirstPlayerAdvantage & bit) == 0)
        {
            FirstPlayerAdvantage |= bit;
            Settings.SetInt(FirstPlayerAdvantageKey, FirstPlayerAdvantage);
        }
        OnadRewardSuccessCallback?.Invoke();
    }

    public static string TGSDK_SceneType2SceneID(ADSceneType sceneType) =>
        sceneType == ADSceneType.ItemPassLevel ? "PassLevel" : "SpeedDown";

    public static void RaisePlayerDataUpdate() => onPlayerDataUpdate?.Invoke();

    /// <summary>Simulation speed of the background particles (the speed-down slows them, a new level restores them).</summary>
    public void SetBackgroundParticleSpeed(float speed)
    {
        foreach (var p in backGroundParticle)
            if (p.IsAlive()) p.simulationSpeed = speed;
    }

    /// <summary>A save that cannot be written is reported once; play goes on with the record in memory.</summary>
    internal static void SaveQuietly(string tag, bool checkTag = false) => CurGameData.TrySave(tag, checkTag);
}
