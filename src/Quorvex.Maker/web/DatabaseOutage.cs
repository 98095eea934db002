using System.Data.Common;

namespace Quorvex.Maker.Web;

/// <summary>
/// Answers a request whose database could not be reached with 503 and a one-line reason; the store's outage log has
/// already told of it. Any other database error is the server's own fault and goes on to be a 500 with its own log line.
/// </summary>
public static class DatabaseOutage
{
    public static async Task Answer(HttpContext context, Func<Task> next)
    {
        try
        {
            await next();
        }
        catch (DbException e) when (Storage.DatabaseErrors.Unreachable(e) && !context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
            await context.Response.WriteAsync("The database is unavailable; try again in a moment.\n", context.RequestAborted);
        }
    }
}
