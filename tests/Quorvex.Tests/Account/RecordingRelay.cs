using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http;
using Quorvex.Hosting;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Account;

/// <summary>A mail relay on a real Kestrel server at 127.0.0.1 that records every post and answers with a status the test sets.</summary>
public sealed class RecordingRelay : IAsyncDisposable
{
    private readonly ConcurrentQueue<RelayPost> posts = new();
    private LoopbackServer? server;
    private volatile int status = StatusCodes.Status200OK;
    private volatile TaskCompletionSource gate = Open();

    public Uri BaseAddress => server!.BaseAddress;

    public IReadOnlyList<RelayPost> Posts => posts.ToArray();

    /// <summary>The status the next answers carry.</summary>
    public int Status
    {
        get => status;
        set => status = value;
    }

    /// <summary>Text sent as the body of each answer, UTF-8; sent before any <see cref="AnswerBytes"/>.</summary>
    public string AnswerText { get; set; } = "";

    /// <summary>Bytes of body sent with each answer.</summary>
    public int AnswerBytes { get; set; }

    /// <summary>Settings that send the mail post here and every other request nowhere.</summary>
    public GameSettings Settings => TestGame.Unreachable with { MailRelay = BaseAddress };

    public static async Task<RecordingRelay> Start()
    {
        var relay = new RecordingRelay();
        relay.server = await LoopbackServer.Start(relay.Handle);
        return relay;
    }

    /// <summary>Keeps every answer back (after the post is recorded) until <see cref="Release"/>.</summary>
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

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        request.EnableBuffering();
        string raw;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8, leaveOpen: true))
        {
            raw = await reader.ReadToEndAsync();
        }
        request.Body.Position = 0;
        var form = request.HasFormContentType ? await request.ReadFormAsync() : null;
        posts.Enqueue(new RelayPost(
            request.Method,
            request.Path.Value ?? "",
            request.QueryString.Value ?? "",
            request.ContentType,
            request.Headers.ContainsKey("Cookie"),
            raw,
            form?.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal) ?? new Dictionary<string, string>()));
        await gate.Task;
        context.Response.StatusCode = Status;
        if (AnswerText.Length > 0)
        {
            await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(AnswerText));
        }
        if (AnswerBytes > 0)
        {
            await context.Response.Body.WriteAsync(new byte[AnswerBytes]);
        }
    }
}
