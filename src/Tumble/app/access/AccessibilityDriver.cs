using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Applies the comfort settings that act every frame: the text size, the palette's backdrop on the play camera
/// and the slow-time assist. While the assist is on and Shift, the right mouse button or the pad's left shoulder
/// is held during play, time runs at <see cref="AccessSettings.SlowScale"/>, and the run is marked assisted.
/// </summary>
public sealed class AccessibilityDriver : Behaviour
{
    private bool _slowing;
    private Camera? _camera;
    private Color _designedBackdrop;

    /// <summary>Whether the assist holds time slow right now.</summary>
    public bool Slowing => _slowing;

    protected override void Update()
    {
        World.Current.TextScale = AccessSettings.TextSizePercent / 100f;
        ApplyBackdrop();
        UpdateAssist();
    }

    private void ApplyBackdrop()
    {
        var camera = Game.HasInstance ? Game.Instance.Camera_World : null;
        if (!camera.IsAlive()) return;
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            _designedBackdrop = camera!.backgroundColor;
        }
        camera!.backgroundColor = Palette.Scheme == PaletteScheme.Standard ? _designedBackdrop : Palette.Map(Palette.Backdrop);
    }

    private static bool HoldHeld() =>
        Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) || Input.GetMouseButton(1) || Input.GetPadButton(PadButton.LeftShoulder);

    private static bool InPlay()
    {
        if (!GameStateManager.HasInstance || !Game.HasInstance || !Game.curLevel.IsAlive()) return false;
        var gsm = GameStateManager.Instance;
        return !gsm.IsLoading && gsm.CurState is DungeoState && !ReplayPlayback.Current.Active;
    }

    private void UpdateAssist()
    {
        bool want = AccessSettings.HoldToSlow && InPlay() && HoldHeld();
        if (want && !_slowing && Time.TimeScale == 1f)
        {
            _slowing = true;
            Time.TimeScale = AccessSettings.SlowScale;
            RunRecorder.Current.MarkAssisted();
        }
        else if (!want && _slowing)
        {
            _slowing = false;
            // Someone else (a pause, a question box) may hold time meanwhile; only our own slowing is undone.
            if (Time.TimeScale == AccessSettings.SlowScale) Time.TimeScale = 1f;
        }
    }
}
