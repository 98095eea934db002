using System.Data.Common;

namespace Quorvex.Maker.Web;

/// <summary>Answers a request whose database work failed with 503 and a one-line reason; the store's outage log has already told of it.</summary>
public static class DatabaseOutage
{
    public static async Task Answer(HttpContext context, Func<Task> next)
    {
        try
        {
            await next();
        }
        catch (DbException) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "30";
            await context.Response.WriteAsync("The database is unavailable; try again in a moment.\n", context.RequestAborted);
        }
    }
}
