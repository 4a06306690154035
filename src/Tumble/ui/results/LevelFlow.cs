using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>What the result and pause windows share: leaving a level for the level select, pausing and resetting the level.</summary>
public static class LevelFlow
{
    /// <summary>Destroys the level, hides the in-level window, shows the level select and enters the menu state.</summary>
    public static void ReturnToLevelSelect()
    {
        DestroyLevel();
        if (UILevel.HasInstance) UILevel.Instance.Hide();
        if (UILevelSelect.HasInstance) UILevelSelect.Instance.Show();
        GameStateManager.Instance.ChangeState(UIState.Instance);
    }

    public static void DestroyLevel()
    {
        if (Game.curLevel.IsAlive()) EngineObject.Destroy(Game.curLevel!.GameObject);
    }

    public static void DestroyAvatar()
    {
        if (Game.Player.IsAlive()) EngineObject.Destroy(Game.Player!.GameObject);
    }

    /// <summary>A running music timeline pauses (and with it the music); every physical entity of the level stops.</summary>
    public static void PauseLevel()
    {
        if (TimeLineRef.HasCurrent) TimeLineRef.SetPaused(true);
        foreach (var e in Box2DEntity.list.ToArray())
            if (e.IsAlive()) e.Pause();
    }

    public static void ResumeTimeline()
    {
        if (TimeLineRef.HasCurrent) TimeLineRef.SetPaused(false);
    }

    public static void ResetEntities()
    {
        foreach (var e in Box2DEntity.list.ToArray())
            if (e.IsAlive()) e.Reset();
    }

    /// <summary>The level music, held while a pause window is up (a timeline holds its own).</summary>
    public static void HoldMusic(bool hold)
    {
        if (AudioMgr.HasInstance) AudioMgr.Instance.BGM.PauseOrUnPause(hold);
    }
}
