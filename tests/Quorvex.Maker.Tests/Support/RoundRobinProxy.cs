/*
 * Puts several servers behind one address, so a test can send requests without choosing the server
 * and still learn which one was picked. Start builds a small web application with one route and
 * one cluster, and adds a step to YARP's pipeline that writes the picked destination's name into a
 * response header. InstanceOf reads that header back, and Instance makes the names on both sides.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Yarp.ReverseProxy.Configuration;
using Yarp.ReverseProxy.LoadBalancing;

namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// A load balancer on 127.0.0.1 (YARP) that hands each request to the next of its destinations in turn and adds the
/// X-Forwarded-For and X-Forwarded-Proto headers; each answer tells which destination gave it (<see cref="InstanceHeader"/>).
/// </summary>
public sealed class RoundRobinProxy : IAsyncDisposable
{
    public const string InstanceHeader = "X-Test-Instance";

    private readonly WebApplication app;

    private RoundRobinProxy(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Balances over <paramref name="destinations"/>, named instance0, instance1, … in their order.</summary>
    public static async Task<RoundRobinProxy> Start(IReadOnlyList<Uri> destinations)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        // The catch-all pattern matches every path, the root included, and ClusterId must equal
        // the cluster's own id below.
        RouteConfig[] routes = [new() { RouteId = "all", ClusterId = "makers", Match = new RouteMatch { Path = "{**rest}" } }];
        ClusterConfig[] clusters =
        [
            new()
            {
                ClusterId = "makers",
                LoadBalancingPolicy = LoadBalancingPolicies.RoundRobin,
                Destinations = destinations.Select((d, i) => (Name: Instance(i), Address: d))
                    .ToDictionary(d => d.Name, d => new DestinationConfig { Address = d.Address.ToString() }),
            },
        ];
        builder.Services.AddReverseProxy().LoadFromMemory(routes, clusters);
        var app = builder.Build();
        // Passing a pipeline replaces YARP's default one, so load balancing has to be added by
        // hand.
        app.MapReverseProxy(proxy =>
        {
            proxy.UseLoadBalancing();
            proxy.Use((context, next) =>
            {
                // Load balancing narrows the available destinations to the one it chose, so this
                // step must come after it; earlier, with two servers, the list would hold both and
                // the pattern would not match. With no destination available the list is empty and
                // no header is set.
                if (context.GetReverseProxyFeature().AvailableDestinations is [var chosen])
                {
                    // Set before next() forwards the request, because headers can no longer change
                    // once the response has started.
                    context.Response.Headers[InstanceHeader] = chosen.DestinationId;
                }
                return next();
            });
        });
        await app.StartAsync();
        // Kestrel was told port 0, so the real address can be read only after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new RoundRobinProxy(app, new Uri(address));
    }

    /// <summary>
    /// Tests compare this with InstanceOf: index 0 gives "instance0", the first destination passed
    /// to Start.
    /// </summary>
    public static string Instance(int index) => $"instance{index}";

    public Uri At(string path) => new(BaseAddress, path);

    /// <summary>Which destination gave <paramref name="answer"/>, or null when none did (the proxy's own 502).</summary>
    public static string? InstanceOf(HttpResponseMessage answer) =>
        answer.Headers.TryGetValues(InstanceHeader, out var values) ? values.Single() : null;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
