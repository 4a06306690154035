using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

public partial class StartState
{
    protected override IEnumerator LoadResOne(Action<float> pro) => new StatePhase(IE_LoadScene()).ReportingTo(pro);

    private static IEnumerator IE_LoadScene()
    {
        yield return Yielders.EndOfFrame;
    }

    protected override void OnAllLoadEnd()
    {
        Game.Windows.ShowTitle();
        GameStateManager.Instance.ChangeState(UIState.Instance);
    }
}

/// <summary>The menus: no level in the scene, menu background and music.</summary>
public sealed class UIState : GameState<UIState>
{
    protected override void OnAllLoadEnd()
    {
        var game = Game.Instance;
        game.SetUIBackGroud = true;
        if (Game.Player.IsAlive()) Destroy(Game.Player!.GameObject);
        if (Game.curLevel.IsAlive()) Destroy(Game.curLevel!.GameObject);
        GameMusic.Play(GameMusic.Menu);
    }

    public override void OnExit()
    {
        Game.Instance.SetUIBackGroud = false;
        GameMusic.Play(GameMusic.Level);
    }
}

/// <summary>Replaces the level in the scene by the level of the current index.</summary>
public sealed class ChangeLevelState : GameState<ChangeLevelState>
{
    /// <summary>Game seconds the old level stays visible before it is replaced.</summary>
    public const float OldLevelShowTime = 0.5f;

    protected override IEnumerator LoadResTwo(Action<float> pro) => new StatePhase(IE_OnLevelFade()).ReportingTo(pro);

    private static IEnumerator IE_OnLevelFade()
    {
        Level.PassShowTime = true;
        if (Game.curLevel.IsAlive())
        {
            yield return Yielders.GetWaitForSeconds(OldLevelShowTime);
            if (Game.curLevel.IsAlive()) Destroy(Game.curLevel!.GameObject);
        }
        if (Game.Player.IsAlive()) Destroy(Game.Player!.GameObject);
        yield return Yielders.EndOfFrame;
        var game = Game.Instance;
        if (game.LevelToCreate is Template level)
            level.Instantiate(game.LevelParent);
        else
            Log.Error($"no level template for index {game.CurLevelIndex} ({game.Levels.Count} levels)");
        yield return Yielders.EndOfFrame;
        if (Game.Player.IsAlive()) Game.Player!.SetBoxColliderEnable = true;
        Level.PassShowTime = false;
    }

    protected override void OnAllLoadEnd()
    {
        ShootingPool.Clear();
        Game.Windows.UpdateChapter();
        GameStateManager.Instance.ChangeState(DungeoState.Instance);
    }
}

/// <summary>Playing a level.</summary>
public sealed class DungeoState : GameState<DungeoState>
{
    protected override void OnAllLoadEnd() => Game.Windows.SetBrekeButton(true);

    private WaitPhase? _preRoll;

    /// <summary>A level just built or reset runs its pre-roll before play starts, however long the switch took.</summary>
    protected override IEnumerator LoadResTwo(Action<float> pro) => (_preRoll ??= new WaitPhase(PreRolling)).ReportingTo(pro);

    private static bool PreRolling() => Game.curLevel.IsAlive() && !Game.curLevel!.PreRollDone;

    // Taps count from the step after the loading flag clears, as the stored tap schedules do.
    protected override void OnLoadingEnded()
    {
        if (Game.curLevel.IsAlive()) Game.curLevel!.PlayStarted();
        RunRecorder.Current.PlayStarted();
    }

    // Leaving play (another level, a restart, the menus) ends a run that neither a win nor a death ended.
    public override void OnExit() => RunRecorder.Current.End(RunEnd.Left);
}

/// <summary>The short slow motion after a fatal death, then a reset or the revive offer.</summary>
public sealed class DeathState : GameState<DeathState>
{
    public const float SlowScale = 0.3f;
    public const float SlowSeconds = 0.5f;

    private StatePhase? _slowMotion;

    protected override IEnumerator LoadResTwo(Action<float> pro) => (_slowMotion ??= new StatePhase(new SlowMotion())).ReportingTo(pro);

    /// <summary>
    /// At the end of the frame the avatar leaves (where it used to be destroyed) and waits for the level's reset;
    /// then game time runs slowly for a while. Kept and run again at every death.
    /// </summary>
    private sealed class SlowMotion : StepRoutine
    {
        private MainPlayer? _player;

        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    _player = Game.Player.IsAlive() ? Game.Player : null;
                    Current = Yielders.EndOfFrame;
                    return true;
                case 1:
                    PutAwayAvatar(_player);
                    _player = null;
                    Time.TimeScale = SlowScale;
                    Current = Yielders.GetWaitForSeconds(SlowSeconds);
                    return true;
                case 2:
                    Time.TimeScale = 1;
                    Current = Yielders.EndOfFrame;
                    return true;
                default:
                    return false;
            }
        }

        protected override void OnReset() => _player = null;
    }

    protected override void OnAllLoadEnd()
    {
        if (Game_Data.Life != 0)
        {
            Game.curLevel?.Reset();
            GameStateManager.Instance.ChangeState(DungeoState.Instance);
            return;
        }
        PutAwayAvatar(Game.Player);
        if (TimeLineRef.HasCurrent)
        {
            Game.Windows.ShowReborn();
            return;
        }
        if (Game.curLevel.IsAlive()) Game.curLevel!.Reset();
        // A new run of the level: a boss starts again with all of its lives, not with one.
        Game_Data.Life = Game.curLevel.IsAlive() ? Game.curLevel!.StartingLives : 1;
        Game.Windows.UpdateLife();
        GameStateManager.Instance.ChangeState(DungeoState.Instance);
    }

    public override void OnExit() => Time.TimeScale = 1;

    private static void PutAwayAvatar(MainPlayer? player)
    {
        if (!player.IsAlive()) return;
        if (Game.curLevel.IsAlive()) Game.curLevel!.PutAwayAvatar(player!);
        else Destroy(player!.GameObject);
    }
}

/// <summary>A state that hides every window; nothing in the game leads to it.</summary>
public sealed class HomeState : GameState<HomeState>
{
    protected override IEnumerator LoadResOne(Action<float> pro)
    {
        pro(1);
        yield break;
    }

    public override void OnExit() => Game.Windows.HideAllWindows();
}
