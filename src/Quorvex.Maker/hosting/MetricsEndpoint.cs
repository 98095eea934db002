using OpenTelemetry.Metrics;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// GET /metrics in Prometheus's text format, only when the Metrics setting turns it on: the server's own meter
/// (<see cref="MakerMetrics"/>) and Kestrel's and ASP.NET Core's request meters. It needs no sign-in, so a proxy that
/// faces the internet keeps it for the monitoring network.
/// </summary>
public static class MetricsEndpoint
{
    public const string Path = "/metrics";

    public static void AddMakerMetrics(this IServiceCollection services, MakerSettings settings)
    {
        services.AddTransient<IStartupFilter, Inbox.PostCounting>();
        if (settings.Metrics)
        {
            services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddMeter(MakerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
                .AddPrometheusExporter());
        }
    }

    public static void MapMakerMetrics(this WebApplication app, MakerSettings settings)
    {
        if (settings.Metrics)
        {
            app.MapPrometheusScrapingEndpoint(Path);
        }
    }
}
