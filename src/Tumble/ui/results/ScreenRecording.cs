namespace Tumble;

/// <summary>The platform's screen recording, as the SDK manager reports it.</summary>
public enum RecordState
{
    Stoping = 0,
    Recording = 1,
    WaitingPreview = 2,
}

/// <summary>Where the recording control reaches the platform; a desktop without a recorder stays stopped.</summary>
public static class ScreenRecording
{
    public static Func<RecordState> State { get; set; } = static () => RecordState.Stoping;
    public static Action Start { get; set; } = static () => Tumble.Engine.Log.Warning("screen recording is not available on this platform");
    public static Action<bool> Stop { get; set; } = static _ => { };
    public static Action CancelPreview { get; set; } = static () => { };
}
