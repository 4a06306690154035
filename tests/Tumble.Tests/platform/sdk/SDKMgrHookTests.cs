/*
 * Checks how SDKMgr collects methods marked with SDKMgrAttr, sorts them and runs them over its
 * lifecycle, and that a second manager stays empty. HookRecordingSDKMgr logs each hook into one
 * list, which the tests clear between phases so that every comparison covers a single phase. The
 * last class checks the safe area reported with the desktop SDK.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.platform.sdk;

/// <summary>A manager with extra hooks, declared out of order, that writes down when each one runs.</summary>
public sealed class HookRecordingSDKMgr : SDKMgr
{
    /// <summary>
    /// Already holds the creation entries when AddComponent returns, since those hooks run inside
    /// that call.
    /// </summary>
    public readonly List<string> Ran = new();

    [SDKMgrAttr(SDKMgrAttr.Type.ON_REMOVE)]
    private void Removed() => Ran.Add("remove");

    [SDKMgrAttr(SDKMgrAttr.Type.EVERY_FRAME, 1)]
    private void FrameLate() => Ran.Add("frame 1");

    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE, 2)]
    private void CreateLate() => Ran.Add("create 2");

    [SDKMgrAttr(SDKMgrAttr.Type.BACK_FROM_DESK)]
    private void Back() => Ran.Add("back");

    [SDKMgrAttr(SDKMgrAttr.Type.EVERY_FRAME)]
    private void FrameEarly() => Ran.Add("frame 0");

    [SDKMgrAttr(SDKMgrAttr.Type.ON_FIRST_FRAME, 3)]
    private void FirstFrame() => Ran.Add("first frame");

    // The manager's own creation hooks (id 0) have built the services before this one runs.
    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE, 1)]
    private void CreateEarly() => Ran.Add("create 1, services " + (VexSDK is not null && GameCenter_ModuleExist() == false ? "ready" : "missing"));

    /// <summary>
    /// Returns a value, so it is refused as a hook and reported as an error. Were it accepted, its
    /// order number 5 would place it after both creation hooks.
    /// </summary>
    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE, 5)]
    private int NotAHook() => 0;
}

[Collection("Static")]
public sealed class SDKMgrHookTests
{
    [Fact]
    public void Hooks_run_by_type_then_order_number_each_at_its_moment_of_the_lifecycle()
    {
        using var w = new SdkWorld(create: go => go.AddComponent<HookRecordingSDKMgr>()).ExpectError("NotAHook");
        var mgr = (HookRecordingSDKMgr)w.Manager;
        Assert.Equal(["create 1, services ready", "create 2"], mgr.Ran);

        mgr.Ran.Clear();
        // The first-frame hook has order number 3 but still precedes frame hooks 0 and 1, because
        // type is compared before number. The second step shows that it runs only once.
        w.Host.Step();
        w.Host.Step();
        Assert.Equal(["first frame", "frame 0", "frame 1", "frame 0", "frame 1"], mgr.Ran);

        mgr.Ran.Clear();
        // Losing focus must run nothing; only the return counts as coming back from the desktop.
        Application.SetFocus(false);
        Assert.Empty(mgr.Ran);
        Application.SetFocus(true);
        Assert.Equal(["back"], mgr.Ran);

        mgr.Ran.Clear();
        EngineObject.Destroy(mgr.GameObject);
        w.Host.Step();
        // Destruction waits for the end of the frame, so that frame's update still ran.
        Assert.Equal(["frame 0", "frame 1", "remove"], mgr.Ran);
        mgr.Ran.Clear();
        // Gone for good: a later return to the foreground reaches no hook.
        Application.SetFocus(false);
        Application.SetFocus(true);
        w.Host.Step();
        Assert.Empty(mgr.Ran);
    }

    [Fact]
    public void The_hook_lists_are_sorted_and_a_hook_with_arguments_or_a_result_is_reported_and_left_out()
    {
        using var w = new SdkWorld(create: go => go.AddComponent<HookRecordingSDKMgr>()).ExpectError("NotAHook");

        // Comparing the list with a sorted copy of itself proves the order without naming the
        // manager's own hooks.
        var types = w.Manager.Hooks.Select(h => ((int)h.attr.type, h.attr.id)).ToList();
        Assert.Equal(types.OrderBy(t => t.Item1).ThenBy(t => t.id), types);
        // Frame hooks are kept in a list of their own. That leaves five of the recorder's seven
        // valid hooks in this one: two for creation and one each for first frame, return and
        // removal.
        Assert.DoesNotContain(w.Manager.Hooks, h => h.attr.type == SDKMgrAttr.Type.EVERY_FRAME);
        // Declared as 1 and then 0, so this order can only come from sorting.
        Assert.Equal([0u, 1u], w.Manager.EveryFrameHooks.Select(h => h.attr.id));
        // The manager's own four hooks and the recording manager's five, all but the broken one.
        Assert.Equal(4 + 5, w.Manager.Hooks.Count);
        Assert.Contains(w.Errors, e => e.Contains("NotAHook", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_builds_no_second_set_of_services()
    {
        using var w = new SdkWorld().ExpectError("单例重复");
        // The first manager already holds Instance, so this one logs the expected error and gets
        // neither services nor hooks. With hooks it would handle each lifecycle event a second
        // time.
        var second = new GameObject("another").AddComponent<SDKMgr>();

        Assert.Same(w.Manager, SDKMgr.Instance);
        Assert.Null(second.VexSDK);
        Assert.Empty(second.Hooks);
    }
}

[Collection("Static")]
public sealed class SDKMgrSafeAreaTests
{
    [Fact]
    public void On_the_desktop_the_safe_area_is_the_whole_letterboxed_game_screen_and_nothing_is_pulled_in()
    {
        using var w = new SdkWorld(new DesktopVexSDKImpl(new FolderCloudStore()));

        // The default safe area data goes with a full-screen area: there is no inset to apply.
        Assert.Equal(new RectF(0, 0, Screen.Width, Screen.Height), w.Manager.ScreenAdaptation_GetSafeArea());
        Assert.False(w.Manager.ScreenAdaptation_NeedMatchHair());
        Assert.Equal(default, w.Manager.ScreenAdaptation_GetSafeAreaData());
    }
}
