using Penvale.Tests.Shared;
using Services;

namespace Penvale.Engine.Tests.Services;

/// <summary>The test run's guard: requests outside loopback are refused before anything is sent.</summary>
public sealed class LoopbackGuardTests
{
    [Theory]
    [InlineData("https://www.example.com/")]
    [InlineData("http://10.0.0.1:8080/api")]
    [InlineData("http://[2001:db8::1]/")]
    [InlineData("https://127.0.0.1.example.net/")] // a name that merely starts like loopback
    public async Task A_request_outside_loopback_is_refused_and_counted_against_the_test(string url)
    {
        LoopbackGuard.TakeRefused();
        var result = await Http.GetAsync(url, timeout: TimeSpan.FromSeconds(5));
        Assert.Equal(HttpFailure.Refused, result.Failure);
        Assert.Contains("loopback only", result.Error);
        // Taken here, so this test passes; left in place, it fails the test that made the request.
        var refused = Assert.Single(LoopbackGuard.TakeRefused());
        Assert.Contains(url, refused);
    }

    [Fact]
    public async Task Loopback_requests_go_through_by_address_and_by_name()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, Body: "ok"u8.ToArray()));
        LoopbackGuard.TakeRefused();
        foreach (var host in new[] { "127.0.0.1", "localhost" })
        {
            var result = await Http.GetAsync($"http://{host}:{server.Port}/", timeout: TimeSpan.FromSeconds(5));
            Assert.True(result.Success, host + ": " + result.Error);
        }
        Assert.Equal(2, server.Requests.Count);
        Assert.Empty(LoopbackGuard.TakeRefused());
    }

    [Fact]
    public void Programs_the_tests_start_inherit_probe_sites_on_loopback()
    {
        var probes = Environment.GetEnvironmentVariable(EndpointSettings.TimeProbesVariable);
        Assert.NotNull(probes);
        Assert.True(new Uri(probes!).IsLoopback, probes);
    }
}
