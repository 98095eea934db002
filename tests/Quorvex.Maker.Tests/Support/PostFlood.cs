using System.Collections.Concurrent;
using System.Net;

namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// Game posts from many senders at once against a server until stopped, each with a transaction number of its own,
/// counting every answer by status. A sender stops when the server is gone. Bounded: it never sends more than <see cref="MostPosts"/>.
/// </summary>
public sealed class PostFlood : IAsyncDisposable
{
    public const int MostPosts = 50_000;

    /// <summary>The settings that lift the rate limits for a flood, whose posts all come from one address and one wallet.</summary>
    public static readonly Dictionary<string, string?> LimitsLifted = new()
    {
        ["Limits:PostsPerMinute"] = "60000",
        ["Limits:PostBurst"] = "1000000",
        ["Limits:RequestsPerDay"] = "1000000",
    };

    /// <summary><see cref="LimitsLifted"/> as command-line switches for a server process.</summary>
    public static string[] LimitsLiftedSwitches => [.. LimitsLifted.SelectMany(s => new[] { "--" + s.Key, s.Value! })];

    private readonly HttpClient http;
    private readonly Uri target;
    private readonly int first;
    private readonly CancellationTokenSource stop = new();
    private readonly List<Task> senders;
    private readonly List<(int Count, TaskCompletionSource Reached)> waits = [];
    private int next;

    public PostFlood(Uri server, int senders, int firstTxid = 0)
    {
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders });
        target = new Uri(server, "/maildravix/mail.php");
        first = firstTxid;
        this.senders = Enumerable.Range(0, senders).Select(_ => Task.Run(Send)).ToList();
    }

    /// <summary>The transaction numbers answered 2xx.</summary>
    public ConcurrentBag<string> Answered { get; } = [];

    /// <summary>How many answers came with each status.</summary>
    public ConcurrentDictionary<HttpStatusCode, int> Statuses { get; } = new();

    /// <summary>How many posts were started.</summary>
    public int Sent => Math.Min(Volatile.Read(ref next), MostPosts);

    /// <summary>Completes once at least <paramref name="count"/> posts have been answered 2xx (or every sender has stopped).</summary>
    public Task Reached(int count)
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waits)
        {
            waits.Add((count, reached));
        }
        Check();
        return reached.Task.WaitAsync(TimeSpan.FromMinutes(2));
    }

    /// <summary>Stops sending and waits for the posts in flight.</summary>
    public async Task Stop()
    {
        await stop.CancelAsync();
        await Task.WhenAll(senders);
    }

    private async Task Send()
    {
        int n;
        while (!stop.IsCancellationRequested && (n = Interlocked.Increment(ref next)) <= MostPosts)
        {
            var txid = Withdrawals.Txid(first + n);
            try
            {
                using var answer = await http.PostAsync(target, new FormUrlEncodedContent(Fields(txid)));
                Statuses.AddOrUpdate(answer.StatusCode, 1, (_, c) => c + 1);
                if (answer.IsSuccessStatusCode)
                {
                    Answered.Add(txid);
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                // The server is gone: this post was not answered, so it may or may not be stored.
                break;
            }
            Check();
        }
        lock (waits)
        {
            // A sender that stops early frees every waiter, so a broken test ends instead of timing out.
            foreach (var (_, reached) in waits)
            {
                reached.TrySetResult();
            }
        }
    }

    private void Check()
    {
        lock (waits)
        {
            foreach (var (count, reached) in waits.Where(w => Answered.Count >= w.Count))
            {
                reached.TrySetResult();
            }
        }
    }

    public static Dictionary<string, string> Fields(string txid) => new()
    {
        ["apps"] = "ada@example.com",
        ["uid"] = "Velmora Finance # Quorvex by Velmora",
        ["coins"] = "150 TRX",
        ["address"] = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE",
        ["miner"] = $"SN: TXID #{txid}<br>M1: 0<br>Buy: 0 coins",
    };

    public async ValueTask DisposeAsync()
    {
        await Stop();
        http.Dispose();
        stop.Dispose();
    }
}
