using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Remembers the desktop window across runs: its size (while windowed) and whether it was fullscreen. At start
/// the stored values are asked of the window; later changes are stored once they have held for a moment, so a
/// drag-resize writes the settings once, not every frame.
/// </summary>
public sealed class WindowPrefs : Behaviour
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";
    /// <summary>Real seconds a new size must hold before it is stored.</summary>
    public const double SettleSeconds = 0.5;
    public const int MinimumSide = 200;

    private double _changedAt = -1;

    protected override void Awake()
    {
        int w = Settings.GetInt(WidthKey, 0), h = Settings.GetInt(HeightKey, 0);
        if (w >= MinimumSide && h >= MinimumSide && w <= 16384 && h <= 16384) Display.RequestWindowSize(w, h);
        if (Settings.GetInt(FullscreenKey, 0) == 1) Display.RequestFullscreen(true);
    }

    protected override void OnEnable() => Display.Changed += OnChanged;

    protected override void OnDisable() => Display.Changed -= OnChanged;

    private void OnChanged() => _changedAt = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (_changedAt < 0 || Time.RealtimeSinceStartup - _changedAt < SettleSeconds) return;
        _changedAt = -1;
        Store();
    }

    private static void Store()
    {
        int full = Display.Fullscreen ? 1 : 0;
        if (Settings.GetInt(FullscreenKey, 0) != full) Settings.SetInt(FullscreenKey, full);
        if (Display.Fullscreen || Display.WindowWidth < MinimumSide || Display.WindowHeight < MinimumSide) return;
        if (Settings.GetInt(WidthKey, 0) != Display.WindowWidth) Settings.SetInt(WidthKey, Display.WindowWidth);
        if (Settings.GetInt(HeightKey, 0) != Display.WindowHeight) Settings.SetInt(HeightKey, Display.WindowHeight);
        Log.Info($"window remembered: {Display.WindowWidth}x{Display.WindowHeight}{(Display.Fullscreen ? " fullscreen" : "")}");
    }
}
