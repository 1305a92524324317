/*
 * Configure installs one global limiter that picks a partition per request from its route values,
 * so routing must have run before the limiter does. Rejected requests never reach a handler, so
 * OnRejected writes the reply itself.
 */
using System.Threading.RateLimiting;
using Gyrodial.Server.Apis;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace Gyrodial.Server.Web;

/// <summary>ASP.NET Core's rate limiter over the sign-in apis: a token bucket per client address
/// (burst and refill of <see cref="ServerSettings.SignInsPerMinute"/>); every other route is free.</summary>
public static class SignInLimiter
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        // The bucket options reject a limit below 1, so a setting of 0 or less acts as 1.
        var perMinute = Math.Max(1, settings.SignInsPerMinute);
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
        {
            if (http.Request.RouteValues["api"] is not string api || !AccountApis.SignInApis.Contains(api)
                || http.Request.RouteValues["folder"] as string != ApiRegistry.AppFolder)
                return RateLimitPartition.GetNoLimiter("");
            // Requests without a remote address share one bucket.
            var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
            // With a setting of 5, five sign-ins pass at once and the sixth is rejected without
            // queueing; unused tokens never build up beyond 5.
            return RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = perMinute,
                TokensPerPeriod = perMinute,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
        options.OnRejected = (ctx, _) =>
        {
            // Only sign-in routes in this folder have a bucket, so the folder name is known here.
            ReplyWriter.NoteApi(ctx.HttpContext, ApiRegistry.AppFolder, ctx.HttpContext.Request.RouteValues["api"] as string ?? "-");
            return new ValueTask(ReplyWriter.WriteAsync(ctx.HttpContext, ApiReply.Fail(ApiCode.TooManyRequests, Tips.TooManySignIns), StatusCodes.Status429TooManyRequests));
        };
    }
}
