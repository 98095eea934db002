using System.Threading.Channels;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Group commit. SQLite takes one writer at a time, and writers that find the lock taken sleep on the busy timeout;
/// PostgreSQL takes many, but a transaction and a connection per post run its pool dry under load. So posts wait in a
/// queue, and the engine's number of lanes (<see cref="Database.Writers"/>) each write everything waiting in one
/// transaction, one sync for the lot. Each caller's task completes only after that commit. On stop the queue is
/// closed, and what it still holds is written before the lanes end.
/// </summary>
public sealed class PostWriter(Database database, Hosting.MakerMetrics? metrics = null) : BackgroundService
{
    private readonly Channel<PendingPost> waiting = Channel.CreateUnbounded<PendingPost>(new UnboundedChannelOptions { SingleReader = database.Writers == 1 });

    /// <summary>Raised after each commit that stored a post (the search indexer listens).</summary>
    public event Action? Committed;

    /// <exception cref="InvalidOperationException">The server is stopping and its writer has closed.</exception>
    internal Task<bool> Add(PendingPost post)
    {
        if (!waiting.Writer.TryWrite(post))
        {
            throw new InvalidOperationException("The server is stopping; the post was not stored.");
        }
        return post.Stored.Task;
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Closing the queue ends each lane once it has written what the queue held: Kestrel has stopped taking posts by then.
        stoppingToken.Register(() => waiting.Writer.TryComplete());
        return Task.WhenAll(Enumerable.Range(0, database.Writers).Select(_ => Task.Run(Lane, CancellationToken.None)));
    }

    private async Task Lane()
    {
        await using var lane = new WriteLane(database, metrics);
        var batch = new List<PendingPost>();
        while (await waiting.Reader.WaitToReadAsync())
        {
            while (batch.Count < WriteLane.MaxBatch && waiting.Reader.TryRead(out var post))
            {
                batch.Add(post);
            }
            if (batch.Count == 0)
            {
                continue;
            }
            if (await lane.Write(batch))
            {
                Committed?.Invoke();
            }
            batch.Clear();
        }
    }
}
