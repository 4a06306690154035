using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The keys that work everywhere on the desktop: F11 or Alt+Enter switch fullscreen, the restart key (R unless
/// rebound, <see cref="ControlBindings"/>) starts the level being played again at once (from the pause window too). Esc and the window keys belong to the windows.
/// </summary>
public sealed class GameKeys : Behaviour
{
    public static bool AltHeld => Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && AltHeld))
        {
            Display.ToggleFullscreen();
            return;
        }
        if (ControlBindings.Current.Down(ControlAction.Restart)) RestartLevel();
    }

    /// <summary>Only a level being played restarts; under a question box or a result window R does nothing.</summary>
    public static void RestartLevel()
    {
        if (!GameStateManager.HasInstance || !Game.HasInstance) return;
        var gsm = GameStateManager.Instance;
        if (gsm.IsLoading || gsm.CurState is not DungeoState) return;
        if (UIBreakLevel.HasInstance && UIBreakLevel.Instance.IsVisible)
        {
            UIBreakLevel.Instance.Restart();
            return;
        }
        if (Time.TimeScale == 0) return;
        Log.Info("level restarted from the keyboard");
        Game.Instance.RestartLevel();
    }
}
