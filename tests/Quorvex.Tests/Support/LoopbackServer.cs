/*
 * Runs a test's request handler on a real Kestrel server, so that client code is exercised over an
 * actual socket. Start is the only way to get an instance, and it returns one once the server
 * listens, so BaseAddress can be used at once. The caller owns the server and ends it with
 * DisposeAsync.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quorvex.Tests.Support;

/// <summary>A real Kestrel server on 127.0.0.1 at a free port, answering with the handler a test gives it.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LoopbackServer(WebApplication app, Uri address)
    {
        this.app = app;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public static async Task<LoopbackServer> Start(RequestDelegate handler, Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? kestrel = null, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(options =>
        {
            // A kestrel callback replaces the default listener, so it has to set up its own
            // endpoint, and the port argument is then ignored.
            if (kestrel is null)
            {
                options.Listen(System.Net.IPAddress.Loopback, port);
            }
            else
            {
                kestrel(options);
            }
        });
        var app = builder.Build();
        app.Run(handler);
        await app.StartAsync();
        // Read only after StartAsync: with port 0 the system picks a free port at binding, and the
        // real number is known from then on. With several endpoints the first one counts.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        // "[::]" means every interface and is no address to connect to, so the loopback address
        // takes its place.
        return new LoopbackServer(app, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
