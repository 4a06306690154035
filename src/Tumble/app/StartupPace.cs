using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Lets the frames of the start-up run as fast as they come: the start-up's phases each wait for the end of a
/// frame (bundles, tables, the state switches into the menus), and at the game's 40 frames per second those
/// waits alone cost a fifth of a second before the title takes a tap. From the first frame in which the title
/// is up, the game's own frame rate holds again.
/// </summary>
public sealed class StartupPace : Behaviour
{
    private int _target = -1;

    // After every creation hook of the first scene, so the application root has set the game's frame rate.
    protected override void Start()
    {
        _target = Time.TargetFrameRate;
        Time.TargetFrameRate = 0;
    }

    protected override void Update()
    {
        if (_target < 0) return;
        bool titleUp = UITumble.HasInstance && UITumble.Instance.IsVisible;
        bool stopped = GameApp.HasInstance && GameApp.Instance.Stage == StartupStage.Stopped;
        if (!titleUp && !stopped) return;
        Time.TargetFrameRate = _target;
        _target = -1;
        Enabled = false;
    }
}
