using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Holds game time while the window has no focus (the player switched away), and gives back the time scale that
/// was in force — the death slow motion or a pausing prompt included — when the focus returns.
/// </summary>
public sealed class FocusPause : Behaviour
{
    private float? _held;

    public bool Holding => _held.HasValue;

    protected override void OnEnable() => Application.FocusChanged += OnFocus;

    protected override void OnDisable()
    {
        Application.FocusChanged -= OnFocus;
        Release();
    }

    private void OnFocus(bool focus)
    {
        if (!focus)
        {
            if (_held.HasValue) return;
            _held = Time.TimeScale;
            Time.TimeScale = 0;
            if (AudioMgr.HasInstance) AudioMgr.Instance.BGM.PauseOrUnPause(true);
            Log.Info("focus lost: game paused");
        }
        else
        {
            Release();
        }
    }

    private void Release()
    {
        if (!_held.HasValue) return;
        // Something else may have changed the scale meanwhile (a prompt closing); only undo our own hold.
        if (Time.TimeScale == 0) Time.TimeScale = _held.Value;
        _held = null;
        if (AudioMgr.HasInstance) AudioMgr.Instance.BGM.PauseOrUnPause(false);
        Log.Info("focus back: game resumed");
    }
}
