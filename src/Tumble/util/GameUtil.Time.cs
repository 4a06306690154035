using System.Globalization;
using Tumble;
using Tumble.Engine;
using ReqMethod = Tumble.WebRequestUtil.ReqMethod;

public static partial class GameUtil
{
    /// <summary>The stored setting with the address of the time service (its reply: two characters, then UTC milliseconds).</summary>
    public const string TimeServiceUrlSettingKey = "NETWORK_TIME_URL";

    /// <summary>The development server's time service (tools/Tumble.Server answers it).</summary>
    public const string DefaultTimeServiceUrl = "http://127.0.0.1:8470/time/ms";

    /// <summary>Seconds the time service is given before the device's clock is used instead.</summary>
    public const int TimeServiceTimeout = 1;

    /// <summary>Past this (the year 5138) a reply is not a time.</summary>
    private const double MaxTimestamp = 1e11;

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The last time stamp taken from the network in this run, and the real time when it was taken.</summary>
    public sealed class NetworkTime
    {
        /// <summary>Seconds since 1970 (UTC); 0: none taken yet.</summary>
        public double m_LastNetworkUtcTimestamp;
        public double m_LastNetworkRealtimeSinceStartup;
    }

    public static NetworkTime LastNetworkTime => World.Current.PerRun<NetworkTime>();

    public static string TimeServiceUrl => Settings.GetString(TimeServiceUrlSettingKey, DefaultTimeServiceUrl);

    /// <summary>Whole seconds (or milliseconds) from 1970-01-01 00:00 UTC to the UTC time <paramref name="t"/>, rounded.</summary>
    public static long UtcDateTime2Timestamp(DateTime t, bool milliseconds = false)
    {
        var span = DateTime.SpecifyKind(t, DateTimeKind.Utc) - UnixEpoch;
        return (long)Math.Round(milliseconds ? span.TotalMilliseconds : span.TotalSeconds);
    }

    /// <summary>The same for a local time.</summary>
    public static long DateTime2Timestamp(DateTime t, bool milliseconds = false) =>
        UtcDateTime2Timestamp(DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime(), milliseconds);

    public static DateTime Timestamp2UtcDateTime(double seconds) => UnixEpoch.AddSeconds(seconds);

    public static DateTime Timestamp2DateTime(double seconds) => Timestamp2UtcDateTime(seconds).ToLocalTime();

    /// <summary>
    /// The current UTC time in seconds since 1970 and whether it came from the network: a stamp taken earlier in
    /// this run carried forward by the real time since (with <paramref name="useCacheNetworkTime"/>), else the
    /// time service's answer, else — no connection, an error, a time-out, or a reply that is not a time — the
    /// device's clock.
    /// </summary>
    public static void GetUtcTimestamp(Action<long, bool> callback, bool useCacheNetworkTime = true)
    {
        var cache = LastNetworkTime;
        if (cache.m_LastNetworkUtcTimestamp > 0 && useCacheNetworkTime)
        {
            double now = cache.m_LastNetworkUtcTimestamp + (Time.RealtimeSinceStartup - cache.m_LastNetworkRealtimeSinceStartup);
            callback((long)Math.Round(now, MidpointRounding.ToEven), true);
            return;
        }
        if (!Application.InternetReachable())
        {
            callback(DeviceUtcTimestamp(), false);
            return;
        }
        var url = TimeServiceUrl;
        WebRequestUtil.Request(url, ReqMethod.NORAML, (status, body, error) =>
        {
            if (status == 200 && TryReadServiceTime(body, out var seconds))
            {
                cache.m_LastNetworkUtcTimestamp = seconds;
                cache.m_LastNetworkRealtimeSinceStartup = Time.RealtimeSinceStartup;
                callback(seconds, true);
                return;
            }
            Tumble.Engine.Log.Warning($"network time: {url} gave no time (status {status}{(error is null ? "" : ", " + error)}); the device's clock is used");
            callback(DeviceUtcTimestamp(), false);
        }, null, TimeServiceTimeout, false);
    }

    /// <summary>The time service's reply: two characters, then the UTC time in milliseconds.</summary>
    public static bool TryReadServiceTime(string? body, out long seconds)
    {
        seconds = 0;
        var text = body?.Trim() ?? "";
        if (text.Length <= 2) return false;
        if (!double.TryParse(text.AsSpan(2), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) || !double.IsFinite(ms) || ms <= 0 || ms / 1000 > MaxTimestamp) return false;
        seconds = (long)Math.Round(ms / 1000, MidpointRounding.ToEven);
        return true;
    }

    public static long DeviceUtcTimestamp() => UtcDateTime2Timestamp(DateTime.UtcNow);
}
