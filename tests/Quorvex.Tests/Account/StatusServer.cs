using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Account;

/// <summary>
/// A maker's server on a real Kestrel at 127.0.0.1 as far as the game sees it: it takes every withdrawal post and
/// answers each question about a request it took with the state the test sets (waiting until then), and 404 for one it
/// never took; it counts the questions, and can hold them or answer them with a status of the test's.
/// </summary>
public sealed class StatusServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, (string State, string Note)> requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> asked = new(StringComparer.Ordinal);
    private LoopbackServer? server;
    private volatile TaskCompletionSource gate = Opened();
    private int inFlight;

    public Uri BaseAddress => server!.BaseAddress;

    /// <summary>Settings that send the posts and the questions here.</summary>
    public GameSettings Settings => TestGame.Unreachable with { MakerServer = BaseAddress, MailRelay = BaseAddress };

    /// <summary>The state every request taken from now on is answered with, until <see cref="Settle"/> says otherwise.</summary>
    public string NewState { get; set; } = WithdrawalStatus.Waiting;

    /// <summary>A status other than 200 the questions get instead, with its Retry-After in seconds; 0 for none.</summary>
    public (int Status, int RetryAfter) Override { get; set; }

    /// <summary>The questions answered so far (or on their way), by transaction number.</summary>
    public IReadOnlyDictionary<string, int> Asked => asked;

    public int Questions => asked.Values.Sum();

    /// <summary>How many questions the server holds at this moment.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public static async Task<StatusServer> Start()
    {
        var status = new StatusServer();
        status.server = await LoopbackServer.Start(status.Handle);
        return status;
    }

    public void Settle(string txid, string state, string note = "") => requests[txid] = (state, note);

    /// <summary>Keeps every question waiting until <see cref="Release"/>.</summary>
    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => gate.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        Release();
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    private static TaskCompletionSource Opened()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (HttpMethods.IsPost(context.Request.Method) && path == MailForm.Path)
        {
            var form = await context.Request.ReadFormAsync();
            if (MailForm.TransactionNumber(form[MailForm.Summary.Name].ToString()) is { } txid)
            {
                requests.TryAdd(txid, (NewState, ""));
            }
            return;
        }
        if (!HttpMethods.IsGet(context.Request.Method) || !path.StartsWith(WithdrawalStatus.PathStart, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var asking = path[WithdrawalStatus.PathStart.Length..];
        asked.AddOrUpdate(asking, 1, (_, n) => n + 1);
        Interlocked.Increment(ref inFlight);
        try
        {
            await gate.Task;
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
        if (Override is { Status: > 0 } other)
        {
            context.Response.StatusCode = other.Status;
            if (other.RetryAfter > 0)
            {
                context.Response.Headers.RetryAfter = other.RetryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return;
        }
        if (!requests.TryGetValue(asking, out var known))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        context.Response.ContentType = WithdrawalStatus.ContentType;
        await context.Response.WriteAsync(WithdrawalStatus.Write(asking, known.State, known.Note,
            known.State == WithdrawalStatus.Waiting ? null : new DateTimeOffset(2024, 2, 6, 9, 0, 0, TimeSpan.Zero)));
    }
}
