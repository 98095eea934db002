using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Quorvex.Hosting;
using Quorvex.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Tests.Remote;

/// <summary>
/// The price service and the maker's server in one Kestrel on 127.0.0.1: each request target (path and query)
/// answers with the handler a test gave it, any other target with 404; every target asked for is recorded.
/// </summary>
public sealed class RemoteServer : IAsyncDisposable
{
    public const string Price = "/api/v3/simple/price?ids=tron&vs_currencies=usd";
    public const string Rules = TextPaths.Rules;
    public const string WdInfo = TextPaths.WithdrawalInfo;

    private readonly LoopbackServer server;
    private readonly ConcurrentQueue<string> targets;

    private RemoteServer(LoopbackServer server, ConcurrentQueue<string> targets)
    {
        this.server = server;
        this.targets = targets;
    }

    public Uri BaseAddress => server.BaseAddress;

    /// <summary>Every request target that reached a handler, in arrival order.</summary>
    public IReadOnlyCollection<string> Targets => targets;

    /// <summary>All three hosts on this server.</summary>
    public GameSettings Settings => new() { PriceService = BaseAddress, MakerServer = BaseAddress, MailRelay = BaseAddress };

    public static async Task<RemoteServer> Start(IReadOnlyDictionary<string, RequestDelegate> routes, X509Certificate2? certificate = null)
    {
        var targets = new ConcurrentQueue<string>();
        Task Handle(HttpContext context)
        {
            var target = context.Request.Path.Value + context.Request.QueryString.Value;
            targets.Enqueue(target);
            if (routes.TryGetValue(target, out var route))
            {
                return route(context);
            }
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        var server = certificate is null
            ? await LoopbackServer.Start(Handle)
            : await LoopbackServer.Start(Handle, o => o.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        return new RemoteServer(server, targets);
    }

    /// <summary>Answers with the text, UTF-8, its length declared.</summary>
    public static RequestDelegate Text(string body, int status = StatusCodes.Status200OK) => context =>
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes).AsTask();
    };

    /// <summary>Answers with a bare status and no body.</summary>
    public static RequestDelegate Status(int status) => context =>
    {
        context.Response.StatusCode = status;
        return Task.CompletedTask;
    };

    public ValueTask DisposeAsync() => server.DisposeAsync();
}
