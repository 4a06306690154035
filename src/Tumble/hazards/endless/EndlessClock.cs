using System.Globalization;

namespace Tumble;

/// <summary>
/// How an endless run's time reads: minutes and seconds. The texts of the first hour are made together when the
/// endless level is made (<see cref="Prepare"/>), so the HUD allocates nothing as it ticks; past them a text is
/// made when asked (the HUD asks once a second) and not kept, so a run of days holds no more than an hour's texts.
/// </summary>
public static class EndlessClock
{
    public const string ResultMessage = "坚持了 {0}\n最佳 {1}";
    public const string NewBestMessage = "新纪录！";

    /// <summary>Seconds whose texts are made ahead.</summary>
    public const int PreparedSeconds = 3600;

    private static string[]? _prepared;
    private static readonly Lock Gate = new();

    /// <summary>Makes the texts of the first <paramref name="seconds"/> (an hour unless told); the level calls it before play.</summary>
    public static void Prepare(int seconds = PreparedSeconds)
    {
        lock (Gate)
        {
            if (_prepared is not null && _prepared.Length >= seconds) return;
            var texts = new string[seconds];
            for (int s = 0; s < texts.Length; s++) texts[s] = _prepared is not null && s < _prepared.Length ? _prepared[s] : Format(s);
            _prepared = texts;
        }
    }

    public static string Text(int seconds)
    {
        seconds = Math.Max(0, seconds);
        lock (Gate)
        {
            return _prepared is not null && seconds < _prepared.Length ? _prepared[seconds] : Format(seconds);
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
