using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Measures how late a player taps against a click track and keeps that as the timeline's input offset. Each tap
/// is paired with the nearest click; the median of those differences ignores a stray early or missed tap.
/// </summary>
public sealed class TapCalibration(float clickInterval)
{
    /// <summary>Taps further than this from every click are not counted (seconds).</summary>
    public float MaxError => clickInterval * 0.45f;

    private readonly List<float> _errors = new();

    public int Count => _errors.Count;

    /// <summary>Records a tap heard at <paramref name="musicTime"/> seconds of the click track (clicks at 0, interval, 2 × interval, …).</summary>
    public bool AddTap(float musicTime)
    {
        if (!(clickInterval > 0) || float.IsNaN(musicTime)) return false;
        float nearest = MathF.Round(musicTime / clickInterval) * clickInterval;
        float error = musicTime - nearest;
        if (MathF.Abs(error) > MaxError) return false;
        _errors.Add(error);
        return true;
    }

    /// <summary>The median lateness in whole milliseconds, within what the timeline accepts; 0 without taps.</summary>
    public int OffsetMs()
    {
        if (_errors.Count == 0) return 0;
        var sorted = _errors.Order().ToArray();
        float median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return Math.Clamp((int)MathF.Round(median * 1000), -TimeLine.MaxOffsetMs, TimeLine.MaxOffsetMs);
    }

    /// <summary>Stores the measured offset for the timeline.</summary>
    public int Save()
    {
        int ms = OffsetMs();
        SetOffsetMs(ms);
        return ms;
    }

    /// <summary>The manual setting: the offset in milliseconds, clamped to what the timeline accepts.</summary>
    public static void SetOffsetMs(int ms) => Settings.SetInt(TimeLine.OffsetKey, Math.Clamp(ms, -TimeLine.MaxOffsetMs, TimeLine.MaxOffsetMs));
}
