using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble.Tests.ui;

/// <summary>A headless world with the game's widget root and its four prompts, and the log's errors collected.</summary>
internal sealed class UiWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public List<LogEntry> Errors { get; } = new();

    public UiWorld(bool prompts = true, int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        SingleWindowManager.Clear();
        Log.MessageReceived += OnLog;
        Root = prompts ? UiRoot.CreateWithPrompts() : UiRoot.Create();
        Host.Step();
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level >= LogLevel.Error) Errors.Add(e);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Time.TimeScale = 1;
        UIText.IsSourceLanguage = static () => true;
        UIText.Localizer = static s => s;
    }

    /// <summary>Taps the centre of a widget on the screen.</summary>
    public void TapOn(GameObject widget)
    {
        var rt = widget.RectTransform!;
        Host.Tap(rt.TransformPoint(rt.Rect.Center));
        Host.Step();
    }
}
