/*
 * Drives the manager's recording state through Stoping, Recording and WaitingPreview without a
 * native recorder. The tests call VexSDK_OnNativeRecordStarted themselves to play the native side,
 * then stop or cancel and step the headless host to let time pass.
 */
using Brindle;
using Tumble.Engine;
using Xunit;
using State = Brindle.SDKMgr.RecordState;

namespace Tumble.Tests.platform.sdk;

[Collection("Static")]
public sealed class RecordingStateTests
{
    [Fact]
    public void Without_a_native_recorder_starting_is_logged_as_unavailable_and_nothing_changes()
    {
        using var w = new SdkWorld();

        Assert.False(w.Manager.VexSDK_RecordAvailable());
        w.Manager.VexSDK_StartRecord();
        // Asks for a preview with nothing recorded; entering WaitingPreview here would break the
        // final state check.
        w.Manager.VexSDK_StopRecord(true);
        w.Manager.VexSDK_CancelWaitRecordPreview();
        w.Host.StepFrames(3);

        Assert.Equal(State.Stoping, w.Manager.VexSDK_RecordState());
        Assert.Contains(w.Messages, m => m.Contains("screen recording is not available", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_stopped_without_preview_ends_at_once_and_a_start_while_recording_keeps_it_running()
    {
        using var w = new SdkWorld();
        w.Manager.VexSDK_OnNativeRecordStarted();
        Assert.Equal(State.Recording, w.Manager.VexSDK_RecordState());

        w.Manager.VexSDK_StartRecord();
        w.Host.StepFrames(3);
        Assert.Equal(State.Recording, w.Manager.VexSDK_RecordState());

        w.Manager.VexSDK_StopRecord(false);
        Assert.Equal(State.Stoping, w.Manager.VexSDK_RecordState());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_preview_is_waited_for_five_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        using var w = new SdkWorld();
        w.Manager.VexSDK_OnNativeRecordStarted();
        Time.TimeScale = timeScale;

        w.Manager.VexSDK_StopRecord(true);
        Assert.Equal(State.WaitingPreview, w.Manager.VexSDK_RecordState());
        // The two runs bracket the limit: still waiting at 4.9 s, over at 5.1 s. At time scale 0 a
        // timer on scaled time would never end.
        w.Host.RunFor(4.9);
        Assert.Equal(State.WaitingPreview, w.Manager.VexSDK_RecordState());
        w.Host.RunFor(0.2);

        Assert.Equal(State.Stoping, w.Manager.VexSDK_RecordState());
        // The time scale is static, so it is put back for the tests that follow.
        Time.TimeScale = 1;
    }

    [Fact]
    public void Cancelling_the_preview_wait_ends_it_at_once_and_its_timer_does_not_cut_a_later_wait_short()
    {
        using var w = new SdkWorld();
        w.Manager.VexSDK_OnNativeRecordStarted();
        w.Manager.VexSDK_StopRecord(true);
        w.Host.RunFor(3);

        w.Manager.VexSDK_CancelWaitRecordPreview();
        Assert.Equal(State.Stoping, w.Manager.VexSDK_RecordState());

        w.Manager.VexSDK_OnNativeRecordStarted();
        w.Manager.VexSDK_StopRecord(true);
        // The first wait began at 0 s and was cancelled at 3 s; the second begins there. At 6 s
        // the first timer's five seconds have passed but the second wait is only 3 s old, so a
        // leftover timer would show as Stoping.
        w.Host.RunFor(3);
        Assert.Equal(State.WaitingPreview, w.Manager.VexSDK_RecordState());
    }
}
