using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Lets the frames of the start-up run as fast as they come: the start-up's phases each wait for the end of a
/// frame (bundles, tables, the state switches into the menus), and at the game's 40 frames per second those
/// waits alone cost a fifth of a second before the title takes a tap. Showing each of those frames on the screen
/// cost about as much as running it, so meanwhile at most one picture every <see cref="PresentInterval"/> seconds is
/// shown (the loading display's progress still moves smoothly). From the first frame in which the title is up, the
/// game's own frame rate holds again, and every frame is shown.
/// </summary>
public sealed class StartupPace : Behaviour
{
    /// <summary>Thirty pictures a second while the start-up runs unpaced.</summary>
    public const double PresentInterval = 1.0 / 30;

    private int _target = -1;

    // After every creation hook of the first scene, so the application root has set the game's frame rate.
    protected override void Start()
    {
        _target = Time.TargetFrameRate;
        Time.TargetFrameRate = 0;
        Display.PresentInterval = PresentInterval;
    }

    protected override void Update()
    {
        if (_target < 0) return;
        bool titleUp = UITumble.HasInstance && UITumble.Instance.IsVisible;
        bool stopped = GameApp.HasInstance && GameApp.Instance.Stage == StartupStage.Stopped;
        if (!titleUp && !stopped) return;
        Time.TargetFrameRate = _target;
        Display.PresentInterval = 0;
        _target = -1;
        Enabled = false;
    }
}
