using System.Globalization;

namespace Tumble;

/// <summary>
/// How an endless run's time reads: minutes and seconds. The texts of the first hour are made together when the
/// endless level is made (<see cref="Prepare"/>), so the HUD allocates nothing as it ticks; a longer run makes
/// each later text once.
/// </summary>
public static class EndlessClock
{
    public const string ResultMessage = "坚持了 {0}\n最佳 {1}";
    public const string NewBestMessage = "新纪录！";

    /// <summary>Seconds whose texts are made ahead.</summary>
    public const int PreparedSeconds = 3600;

    private static string[]? _prepared;
    private static readonly Dictionary<int, string> Later = new();
    private static readonly Lock Gate = new();

    /// <summary>Makes the texts of the first hour; the level calls it before play.</summary>
    public static void Prepare()
    {
        lock (Gate)
        {
            if (_prepared is not null) return;
            var texts = new string[PreparedSeconds];
            for (int s = 0; s < texts.Length; s++) texts[s] = Format(s);
            _prepared = texts;
        }
    }

    public static string Text(int seconds)
    {
        seconds = Math.Max(0, seconds);
        lock (Gate)
        {
            if (_prepared is not null && seconds < _prepared.Length) return _prepared[seconds];
            if (!Later.TryGetValue(seconds, out var text)) Later[seconds] = text = Format(seconds);
            return text;
        }
    }

    private static string Format(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    public static string ResultText(float seconds, float best, bool newBest)
    {
        var text = string.Format(CultureInfo.InvariantCulture, GameApp.Localize(ResultMessage), Text((int)seconds), Text((int)best));
        return newBest ? GameApp.Localize(NewBestMessage) + "\n" + text : text;
    }
}
