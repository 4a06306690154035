using System.Globalization;

namespace Tumble;

/// <summary>How an endless run's time reads: minutes and seconds, the texts kept once made so the HUD adds no garbage as it ticks.</summary>
public static class EndlessClock
{
    public const string ResultMessage = "坚持了 {0}\n最佳 {1}";
    public const string NewBestMessage = "新纪录！";

    private static readonly Dictionary<int, string> Texts = new();

    public static string Text(int seconds)
    {
        seconds = Math.Max(0, seconds);
        lock (Texts)
        {
            if (!Texts.TryGetValue(seconds, out var text))
            {
                text = (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
                Texts[seconds] = text;
            }
            return text;
        }
    }

    public static string ResultText(float seconds, float best, bool newBest)
    {
        var text = string.Format(CultureInfo.InvariantCulture, GameApp.Localize(ResultMessage), Text((int)seconds), Text((int)best));
        return newBest ? GameApp.Localize(NewBestMessage) + "\n" + text : text;
    }
}
