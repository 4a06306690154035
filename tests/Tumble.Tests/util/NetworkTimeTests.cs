/*
 * Runs GameUtil.GetUtcTimestamp against a real time service on loopback. Before each test
 * InitializeAsync starts a server on the world's root folder and points the URL setting at it. A
 * test may then set a fault on the service and call Ask, which pumps frames until the callback
 * arrives and leaves the answer in m_Answers.
 */
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.util;

[Collection("Static")]
public sealed class NetworkTimeTests : IAsyncLifetime
{
    private readonly TestWorld m_World = new();
    private RunningResServer? m_Server;
    private readonly List<(long Stamp, bool FromNetwork)> m_Answers = [];

    public async Task InitializeAsync()
    {
        m_Server = await ResServer.StartAsync(m_World.Root);
        Settings.SetString(GameUtil.TimeServiceUrlSettingKey, new Uri(m_Server.Address, TimeService.Path).ToString());
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it was started on the root folder of the world disposed
        // next.
        if (m_Server is not null) await m_Server.DisposeAsync();
        m_World.Dispose();
    }

    /// <summary>
    /// Returns the seconds until the answer came. Earlier answers are cleared first, so index 0
    /// belongs to this call.
    /// </summary>
    private double Ask(bool useCache = true)
    {
        m_Answers.Clear();
        var start = Time.RealtimeSinceStartup;
        GameUtil.GetUtcTimestamp((t, fromNetwork) => m_Answers.Add((t, fromNetwork)), useCache);
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 10), "no answer");
        var waited = Time.RealtimeSinceStartup - start;
        // Runs another 0.2 seconds of frames so that a second callback, if one came, would make
        // Assert.Single fail.
        RealTimeFrames.RunUntil(m_World.Host, () => false, 0.2);
        Assert.Single(m_Answers);
        return waited;
    }

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    [Fact]
    public void The_time_service_on_loopback_gives_the_network_time_which_is_then_kept_for_the_run()
    {
        Ask();
        Assert.True(m_Answers[0].FromNetwork);
        Assert.InRange(m_Answers[0].Stamp, Now - 2, Now + 2);

        // Later answers come from the kept stamp, even with the service gone.
        m_Server!.Faults.Set(FaultKind.Error500, TimeService.FaultTarget);
        Ask();
        Assert.True(m_Answers[0].FromNetwork);
        Assert.InRange(m_Answers[0].Stamp, Now - 2, Now + 2);
    }

    [Theory]
    [InlineData(FaultKind.Corrupt)]
    [InlineData(FaultKind.Error500)]
    [InlineData(FaultKind.Drop)]
    public void A_reply_that_is_not_a_time_gives_the_device_clock_and_keeps_nothing(FaultKind fault)
    {
        m_Server!.Faults.Set(fault, TimeService.FaultTarget);

        Ask();

        Assert.False(m_Answers[0].FromNetwork);
        Assert.InRange(m_Answers[0].Stamp, Now - 2, Now + 2);
        // A failed request must not fill the cache, or later calls would report the device clock
        // as network time.
        Assert.Equal(0, GameUtil.LastNetworkTime.m_LastNetworkUtcTimestamp);
        Assert.Contains(m_World.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("network time:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stalled_service_is_given_one_second_then_the_device_clock_answers()
    {
        m_Server!.Faults.Set(FaultKind.Stall, TimeService.FaultTarget);

        var waited = Ask();

        Assert.False(m_Answers[0].FromNetwork);
        // The lower bound shows that the service was really waited for; the upper one leaves room
        // for slow frames around the one-second limit.
        Assert.InRange(waited, 0.9, 2.5);
    }
}
