/*
 * Sets up request limits as fixed windows that share one length and differ in their permits. A
 * request must pass the global limiter, which chains a count per address with a count per token;
 * endpoints that name the submit policy are counted there as well. Add only registers the limiter,
 * so the app must also put the rate limiter middleware in its pipeline.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Quorvel.Server.Api;

/// <summary>
/// The framework's rate limiter: every request counts against its address and, when it carries
/// a token, against that token; submissions have a tighter limit of their own per token (or
/// address). A request past a limit is answered 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public const string Submit = "submit";

    public static void Add(IServiceCollection services, RecordsOptions options)
    {
        var window = TimeSpan.FromSeconds(options.RateWindowSeconds);
        // A queue of 0 refuses a request past the limit at once instead of holding it until the
        // next window.
        FixedWindowRateLimiterOptions Limit(int permits) => new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true };

        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (context, cancel) =>
            {
                var response = context.HttpContext.Response;
                // Rounded up, so that a client does not come back too early: 12.3 seconds left is
                // sent as 13, and 0.2 as 1, not 0.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await response.WriteAsJsonAsync(new ErrorAnswer("too many requests; try again later"), cancel);
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    RateLimitPartition.GetFixedWindowLimiter("a:" + Address(http), _ => Limit(options.AddressRequestsPerWindow))),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    Tokens.Bearer(http.Request) is { } token
                        ? RateLimitPartition.GetFixedWindowLimiter("t:" + Tokens.Hash(token), _ => Limit(options.TokenRequestsPerWindow))
                        : RateLimitPartition.GetNoLimiter("")));
            // The two prefixes keep token and address keys apart within this one limiter.
            limiter.AddPolicy(Submit, http =>
                RateLimitPartition.GetFixedWindowLimiter(
                    Tokens.Bearer(http.Request) is { } token ? "s:" + Tokens.Hash(token) : "sa:" + Address(http),
                    _ => Limit(options.SubmitsPerWindow)));
        });
    }

    /// <summary>
    /// Requests without a remote address share the key 'unknown', and so one window.
    /// </summary>
    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
