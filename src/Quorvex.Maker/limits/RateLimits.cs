using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quorvex.Maker.Account;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Hosting;

namespace Quorvex.Maker.Limits;

/// <summary>
/// The rate limits, ASP.NET Core's way: a token bucket per client address (<see cref="ClientAddress"/>) for the
/// withdrawal post and for the texts, and one bucket shared by every address that has not signed in before for the
/// sign-in form. A request over its limit is answered 429 with Retry-After and a one-line reason, before any work.
/// </summary>
public static class RateLimits
{
    public const string Posts = "posts";
    public const string Texts = "texts";
    public const string SignIns = "signins";

    public static IServiceCollection AddMakerRateLimits(this IServiceCollection services, LimitSettings limits)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = Rejected;
            o.AddPolicy(Posts, context => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Key(context), _ => Bucket(limits.PostsPerMinute, limits.PostBurst)));
            o.AddPolicy(Texts, context => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Key(context), _ => Bucket(limits.TextReadsPerMinute, limits.TextReadBurst)));
            o.AddPolicy(SignIns, context =>
                context.RequestServices.GetRequiredService<SignInThrottle>().SignedInBefore(context.Connection.RemoteIpAddress)
                    ? RateLimitPartition.GetNoLimiter("signed in before")
                    : RateLimitPartition.GetTokenBucketLimiter("new", _ => Bucket(limits.SignInsPerMinute, limits.SignInsPerMinute)));
        });
        return services;
    }

    /// <summary><paramref name="perMinute"/> tokens a minute, one at a time, up to <paramref name="burst"/> held; nothing queues.</summary>
    private static TokenBucketRateLimiterOptions Bucket(int perMinute, int burst) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1) / perMinute,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static async ValueTask Rejected(OnRejectedContext rejected, CancellationToken cancel)
    {
        var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
        var seconds = TextTooMany.Seconds(wait);
        var response = rejected.HttpContext.Response;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        response.ContentType = PlainText.ContentType;
        var policy = rejected.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
        var reason = policy == SignIns
            ? $"Too many sign-in attempts from addresses that have not signed in before; try again in {seconds} seconds."
            : $"Too many requests from your address; try again in {seconds} seconds.";
        await response.WriteAsync(reason + "\n", cancel);
    }
}
