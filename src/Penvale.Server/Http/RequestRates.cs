using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using ServerIntegration;

namespace Penvale.Server.Http;

/// <summary>
/// Request rates: per player for requests on behalf of one (the header's id), per address for the rest, and a
/// tighter per-address rate on the login port, where names, passwords and tokens could be guessed. Every
/// request also counts toward its address, so changing the header does not escape the limit.
/// The counts live in each process; with several processes a player's allowance is per process.
/// </summary>
public static class RequestRates
{
    public static void Configure(RateLimiterOptions o, ServerSettings s)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (ctx, ct) =>
        {
            ctx.HttpContext.Response.ContentType = Answer.TextType;
            await ctx.HttpContext.Response.WriteAsync("too many requests; wait a minute", ct);
        };
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
                return ctx.Connection.LocalPort == s.LoginPort
                    ? PerMinute("login " + address, s.LoginRequestsPerMinute)
                    : PerMinute("address " + address, s.AddressRequestsPerMinute);
            }),
            PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var id = ctx.Request.Headers[ProtocolHeaders.PlayerId].ToString();
                return PlayerIdFormat.IsValid(id) && ctx.Connection.LocalPort == s.ApiPort
                    ? PerMinute("player " + id, s.PlayerRequestsPerMinute)
                    : RateLimitPartition.GetNoLimiter("none");
            }));
    }

    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        permits <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
}
