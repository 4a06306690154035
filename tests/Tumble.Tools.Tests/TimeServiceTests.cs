/*
 * Starts a real development server for each test and asks its clock endpoint over HTTP. xUnit
 * builds a new instance of the class per test and awaits InitializeAsync before it and
 * DisposeAsync after it, so fault rules set in one test do not reach another. The tests check the
 * form and value of the answer, then which fault rules affect it.
 */
using System.Globalization;
using System.Net;
using Tumble.Server;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>The game's network clock endpoint of the development server, on a loopback port.</summary>
public sealed class TimeServiceTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private RunningResServer _server = null!;

    /// <summary>
    /// Built on each use, since _server is null until InitializeAsync has finished.
    /// </summary>
    private Uri Url => new(_server.Address, TimeService.Path);

    public async Task InitializeAsync() => _server = await ResServer.StartAsync(_temp.Combine("srv-empty"), 0);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public async Task It_answers_two_characters_then_the_UTC_time_in_milliseconds()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var body = await _http.GetStringAsync(Url);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.StartsWith(TimeService.Prefix, body, StringComparison.Ordinal);
        Assert.Equal(2, TimeService.Prefix.Length);
        // Client and server share one clock, so the answer must lie between the two readings, ends
        // included. NumberStyles.None admits digits only, without sign or spaces.
        Assert.InRange(long.Parse(body.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture), before, after);
    }

    [Fact]
    public async Task Its_own_fault_rule_garbles_or_fails_it_while_the_bundles_rules_leave_it_alone()
    {
        _server.Faults.Set(FaultKind.Error500, FaultPlan.EveryFile);
        Assert.StartsWith(TimeService.Prefix, await _http.GetStringAsync(Url), StringComparison.Ordinal);

        _server.Faults.Set(FaultKind.Corrupt, TimeService.FaultTarget);
        var garbled = await _http.GetAsync(Url);
        Assert.Equal(HttpStatusCode.OK, garbled.StatusCode);
        Assert.False(long.TryParse((await garbled.Content.ReadAsStringAsync()).AsSpan(2), out _));

        _server.Faults.Set(FaultKind.Error500, TimeService.FaultTarget);
        // GetAsync hands back the 500 answer for inspection, where GetStringAsync would throw.
        Assert.Equal(HttpStatusCode.InternalServerError, (await _http.GetAsync(Url)).StatusCode);
    }
}
