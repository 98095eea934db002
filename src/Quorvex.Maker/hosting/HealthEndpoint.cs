using Microsoft.AspNetCore.Http.HttpResults;
using Quorvex.Contract;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// GET /healthz for a load balancer or a starter waiting on the server: 200 when the database answers, 503 when it does
/// not, each with the header that says a maker's server answers.
/// </summary>
public static class HealthEndpoint
{
    public const string Path = MakerHealth.Path;

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Path, Check);

    private static async Task<Results<TextOk, TextUnavailable>> Check(HttpResponse response, IConfiguration config, MakerStore store, ILoggerFactory logs, CancellationToken cancel)
    {
        response.Headers[MakerHealth.Header] = MakerHealth.HeaderValue(config[MakerHealth.LaunchSetting]);
        try
        {
            // A write, not a read: a database that still reads but cannot write is not healthy.
            await store.ProbeWrite(cancel);
            return new TextOk("ok\n");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            logs.CreateLogger(typeof(HealthEndpoint)).LogWarning("The database does not take a write: {Reason}", e.Message);
            return new TextUnavailable("the database does not take a write\n");
        }
    }
}
