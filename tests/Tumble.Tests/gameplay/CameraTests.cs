/*
 * Checks how a FollowPlayer camera tracks an avatar around a dead zone, and how CameraFade ends a
 * fade. Setup builds a small scene by hand, and the tests call Follow themselves with a step of
 * 0.025, so one call is one smoothing step whose result can be worked out. The fade test lets the
 * world's host run the frames instead. The tests dispose the TestWorld they create or receive
 * through a using declaration.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.gameplay;

[Collection("Static")]
public sealed class CameraTests
{
    /// <summary>
    /// The camera, bounds and level are wired up before following is switched on and the avatar
    /// assigned. Bounds of 5000 each way lie far outside the positions used here, which stay within
    /// 500.
    /// </summary>
    private static (TestWorld w, FollowPlayer follow, Transform avatar) Setup()
    {
        var w = new TestWorld();
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 640;
        var game = new GameObject("Game").AddComponent<Game>();
        game.Camera_World = cam;
        var follow = camGo.AddComponent<FollowPlayer>();
        var avatar = ResourceData.Instance.MainPlayer is { } t ? t.Instantiate() : new GameObject("A");
        var bounds = new GameObject("Bounds").AddComponent<CamerOutLine>();
        bounds.minX = bounds.minY = -5000;
        bounds.maxX = bounds.maxY = 5000;
        var level = new GameObject("L").AddComponent<Level>();
        level.camerOutLine = bounds;
        follow.StartWorlk = true;
        follow.Player = avatar.Transform;
        return (w, follow, avatar.Transform);
    }

    [Fact]
    public void The_dead_zone_is_a_fifth_of_the_height_and_a_third_of_the_half_width()
    {
        var (w, follow, _) = Setup();
        using var _w = w;
        // The orthographicSize of 640 gives 640 / 5 = 128; the 119.88 below is a third of a half
        // width of about 359.64.
        Assert.Equal(128, follow.cameraRect.Up, 3);
        Assert.Equal(-128, follow.cameraRect.Donw, 3);
        Assert.Equal(119.88f, follow.cameraRect.right, 2);
    }

    [Fact]
    public void Only_the_axis_beyond_the_dead_zone_moves()
    {
        var (w, follow, avatar) = Setup();
        using var _w = w;
        avatar.Position = new Vector2(100, 300);
        follow.Follow(0.025f);
        var cam = follow.Transform.Position;
        // X = 100 is within 119.88, so that axis rests; Y = 300 is beyond 128 by 172, the offset
        // checked below.
        Assert.Equal(0, cam.X);
        Assert.True(cam.Y > 0);
        Assert.Equal(new Vector2(0, 300 - 128), follow.deltaPositionOrgion);
    }

    [Fact]
    public void With_both_axes_beyond_the_y_step_starts_from_the_x_step_velocity()
    {
        var (w, follow, avatar) = Setup();
        using var _w = w;
        avatar.Position = new Vector2(400, 500);
        follow.Follow(0.025f);
        // The expected positions are the velocities SmoothDamp leaves in its ref argument, not its
        // return values. Seeding vy with vx makes the order matter: X is smoothed first.
        float vx = 0;
        Smoothing.SmoothDamp(0, 400 - 119.88f, ref vx, 1.5f, 0.025f);
        float vy = vx;
        Smoothing.SmoothDamp(0, 500 - 128, ref vy, 1.5f, 0.025f);
        Assert.Equal(vx, follow.Transform.Position.X, 3);
        Assert.Equal(vy, follow.Transform.Position.Y, 3);
    }

    [Fact]
    public void Inside_the_dead_zone_the_camera_stays_and_following_off_returns_it_home()
    {
        var (w, follow, avatar) = Setup();
        using var _w = w;
        avatar.Position = new Vector2(100, 100);
        follow.Follow(0.025f);
        Assert.Equal(Vector2.Zero, follow.Transform.Position);
        follow.Transform.Position = new Vector2(50, 50);
        // No Follow call comes in between: switching StartWorlk off moves the camera by itself.
        follow.StartWorlk = false;
        Assert.Equal(follow.OrgionPos, follow.Transform.Position);
    }

    [Fact]
    public void A_fade_of_no_duration_sets_the_colour_at_once_without_an_end_event_and_a_timed_one_ends_once()
    {
        using var w = new TestWorld();
        var fade = new GameObject("Cam").AddComponent<CameraFade>();
        int ends = 0;
        fade.onFadeEnd += () => ends++;
        fade.StartFade(new Color(0, 0, 0, 1), 0);
        Assert.Equal(1f, fade.m_CurrentScreenOverlayColor.A);
        w.Host.StepFrames(3);
        Assert.Equal(0, ends);
        fade.StartFade(new Color(0, 0, 0, 0), 0.5f);
        // 0.8 seconds outlasts the 0.5 second fade, so a repeated end event would show in the
        // count.
        w.Host.RunFor(0.8);
        Assert.Equal(0f, fade.m_CurrentScreenOverlayColor.A);
        Assert.Equal(1, ends);
    }
}
