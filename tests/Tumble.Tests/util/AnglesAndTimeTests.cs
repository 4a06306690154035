/*
 * Checks angle measurement, conversion between dates and Unix time stamps, parsing of the time
 * service reply, and the choice between a cached network time and the device clock. The first
 * three are plain calls with fixed numbers. The clock tests create a TestWorld, write the shared
 * GameUtil.LastNetworkTime by hand, and expect GetUtcTimestamp to call back before it returns.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Tests.util;

[Collection("Static")]
public sealed class AnglesAndTimeTests
{
    /// <summary>
    /// From +x to +y is a quarter turn anticlockwise, which is 270 degrees clockwise. A zero vector
    /// has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 270)]
    [InlineData(1, 0, 0, -1, 90)]
    [InlineData(1, 0, 1, 0, 0)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(0, 1, 1, 1, 45)]
    [InlineData(0, 0, 1, 0, 0)]
    public void The_clockwise_angle_runs_from_0_to_360(float fx, float fy, float tx, float ty, float degrees)
    {
        Assert.Equal(degrees, Util.angle_360(new Vector3(fx, fy, 0), new Vector3(tx, ty, 0)), 3);
        Assert.Equal(degrees, Util.angle_360(new Vector2(fx, fy), new Vector2(tx, ty)), 3);
    }

    [Fact]
    public void Time_stamps_count_from_1970_in_UTC_round_to_whole_units_and_convert_back()
    {
        var t = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(946684800, GameUtil.UtcDateTime2Timestamp(t));
        Assert.Equal(946684800000, GameUtil.UtcDateTime2Timestamp(t, milliseconds: true));
        // 700 ms past the second rounds up to the next one instead of being cut off.
        Assert.Equal(946684801, GameUtil.UtcDateTime2Timestamp(t.AddMilliseconds(700)));
        Assert.Equal(t, GameUtil.Timestamp2UtcDateTime(946684800));
        // The wall-clock value depends on the machine's time zone, so the test checks only the
        // kind and the way back.
        var local = GameUtil.Timestamp2DateTime(946684800);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(946684800, GameUtil.DateTime2Timestamp(local));
    }

    /// <summary>
    /// Exact halves go to the even second: ...000500 ms gives ...000, while ...001500 ms gives
    /// ...002. Surrounding white space is accepted; negative, huge and NaN values are refused.
    /// </summary>
    [Theory]
    [InlineData("T:1735000000000", true, 1735000000)]
    [InlineData("  T:1735000000500\r\n", true, 1735000000)]
    [InlineData("T:1735000001500", true, 1735000002)]
    [InlineData("T:", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("T:abc", false, 0)]
    [InlineData("<html>busy</html>", false, 0)]
    [InlineData("T:-5", false, 0)]
    [InlineData("T:1e300", false, 0)]
    [InlineData("T:NaN", false, 0)]
    public void The_time_service_reply_is_two_characters_then_milliseconds_and_anything_else_is_no_time(string? body, bool ok, long seconds)
    {
        // Tuple elements are evaluated left to right, so read is already assigned when the second
        // element uses it.
        Assert.Equal((ok, seconds), (GameUtil.TryReadServiceTime(body, out var read), read));
    }

    /// <summary>
    /// 1000 + 2.5 = 1002.5 goes to 1002, and 1000 + 3.5 = 1003.5 goes to 1004.
    /// </summary>
    [Theory]
    [InlineData(2.5, 1002)]
    [InlineData(3.5, 1004)]
    [InlineData(0.4, 1000)]
    public void A_cached_network_time_is_carried_forward_by_real_time_halves_going_to_even(double elapsed, long expected)
    {
        using var w = new TestWorld();
        w.Host.Step(0.5);
        var cache = GameUtil.LastNetworkTime;
        cache.m_LastNetworkUtcTimestamp = 1000;
        // The stamp is paired with the real time at which it was taken; the answer is the stamp
        // plus the time passed since then.
        cache.m_LastNetworkRealtimeSinceStartup = Tumble.Engine.Time.RealtimeSinceStartup;
        w.Host.Step(elapsed);

        var answers = new List<(long, bool)>();
        GameUtil.GetUtcTimestamp((t, fromNetwork) => answers.Add((t, fromNetwork)), useCacheNetworkTime: true);

        Assert.Equal([(expected, true)], answers);
    }

    [Fact]
    public void Without_a_connection_the_device_clock_answers_at_once_even_with_a_cached_stamp_not_wanted()
    {
        using var w = new TestWorld();
        GameUtil.LastNetworkTime.m_LastNetworkUtcTimestamp = 1000;
        Tumble.Engine.Application.InternetReachable = static () => false;
        var answers = new List<(long, bool)>();

        GameUtil.GetUtcTimestamp((t, fromNetwork) => answers.Add((t, fromNetwork)), useCacheNetworkTime: false);

        // No frame is stepped after the call, so the single answer must have arrived during it.
        var (stamp, network) = Assert.Single(answers);
        Assert.False(network);
        Assert.InRange(stamp, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 2, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 2);
    }
}
