/*
 * Takes in mail over a real TCP connection so a test can read what was sent. Start binds the port
 * and begins the accept loop; each connection then gets its own Serve task, which answers a small
 * part of SMTP line by line and either queues the message data or counts a refusal. Connections
 * run side by side, so the queue is a concurrent one and the counter is changed with Interlocked.
 * DisposeAsync cancels the token that both loops read with, then waits for the accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvex.Maker.Tests.Support;

/// <summary>A minimal SMTP server on 127.0.0.1 (no TLS, no auth) that keeps each message's data as received.</summary>
public sealed class LoopbackSmtp : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string> messages = new();
    private readonly Task accepting;
    private readonly Func<string, bool> refuse;
    private int refusals;

    private LoopbackSmtp(int port, Func<string, bool>? refuse)
    {
        this.refuse = refuse ?? (_ => false);
        listener = new TcpListener(IPAddress.Loopback, port);
        // Listening must begin before Accept runs and before Port is read: with port 0 the system
        // picks the number only at this call.
        listener.Start();
        accepting = Accept();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public IReadOnlyList<string> Messages => messages.ToArray();

    /// <summary>How many messages were answered with a permanent refusal.</summary>
    public int Refusals => Volatile.Read(ref refusals);

    /// <summary>Listens on <paramref name="port"/> (0 for a free one); a message whose data <paramref name="refuse"/> matches is answered 554.</summary>
    public static LoopbackSmtp Start(int port = 0, Func<string, bool>? refuse = null) => new(port, refuse);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopping ends the accept loop with one of these.
        }
        stop.Dispose();
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            // Not awaited, so a slow client does not keep the next one from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.UTF8);
        await using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 loopback ESMTP");
        while (await reader.ReadLineAsync(stop.Token) is { } line)
        {
            // Only the first word decides, in any letter case: "mail FROM:<a@b>" gives "MAIL",
            // which falls to the default branch and is answered 250 without a check.
            var verb = line.Split(' ', 2)[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO":
                    // The hyphen in "250-" tells the client that more lines follow, and the space
                    // in "250 " marks the last. Neither STARTTLS nor AUTH is offered here.
                    await writer.WriteLineAsync("250-loopback\r\n250 8BITMIME");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go ahead");
                    var data = new StringBuilder();
                    string? body;
                    while ((body = await reader.ReadLineAsync(stop.Token)) is not null && body != ".")
                    {
                        // SMTP senders double a dot that starts a line, because a line with one
                        // dot alone ends the data. Taking one off restores the text: "..x" is kept
                        // as ".x". Lines are joined with a bare \n, so a test should not look for
                        // \r\n.
                        data.Append(body.StartsWith("..", StringComparison.Ordinal) ? body[1..] : body).Append('\n');
                    }
                    if (body is null)
                    {
                        // The client went away before the closing dot: no message, as with a real mail server.
                        return;
                    }
                    if (refuse(data.ToString()))
                    {
                        Interlocked.Increment(ref refusals);
                        await writer.WriteLineAsync("554 5.7.1 Message refused by policy");
                        // Leaves only the switch: the connection stays open after a refusal, and
                        // the client can send another message on it.
                        break;
                    }
                    messages.Enqueue(data.ToString());
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    await writer.WriteLineAsync("250 ok");
                    break;
            }
        }
    }
}
