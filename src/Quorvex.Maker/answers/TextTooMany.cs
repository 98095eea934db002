using System.Globalization;
using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>Too many requests for now: 429 with <c>Retry-After</c> in whole seconds, which the game waits out and then sends again.</summary>
public sealed class TextTooMany(string text, TimeSpan retryAfter) : PlainText(text), IResult, IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status429TooManyRequests;

    public TimeSpan RetryAfter => retryAfter;

    Task IResult.ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.Headers.RetryAfter = Seconds(retryAfter).ToString(CultureInfo.InvariantCulture);
        return ExecuteAsync(httpContext);
    }

    /// <summary>Whole seconds, rounded up and at least 1, so a client never comes back before the wait is over.</summary>
    public static long Seconds(TimeSpan wait) => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status429TooManyRequests);
}
