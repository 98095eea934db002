using Quorvex.Maker.Inbox;
using Quorvex.Maker.Status;
using Quorvex.Maker.Texts;

namespace Quorvex.Maker.Hosting;

/// <summary>Maps what the game (which sends no credentials) and a load balancer reach: the two texts, the mail post, a request's status and /healthz.</summary>
public static class GameEndpoints
{
    public static IEndpointRouteBuilder MapGameEndpoints(this IEndpointRouteBuilder app)
    {
        HealthEndpoint.Map(app);
        TextEndpoints.Map(app);
        MailPostEndpoint.Map(app);
        StatusEndpoint.Map(app);
        return app;
    }
}
