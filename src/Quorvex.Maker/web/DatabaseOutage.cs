using System.Data.Common;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// Answers a request whose database could not be reached with 503 and a one-line reason; the store's outage log has
/// already told of it. Any other engine error is this request's fault and goes on as one.
/// </summary>
public static class DatabaseOutage
{
    public static async Task Answer(HttpContext context, Func<Task> next)
    {
        try
        {
            await next();
        }
        catch (DbException e) when (!context.Response.HasStarted && DatabaseErrors.Unreachable(e))
        {
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
            await context.Response.WriteAsync("The database is unavailable; try again in a moment.\n", context.RequestAborted);
        }
    }
}
