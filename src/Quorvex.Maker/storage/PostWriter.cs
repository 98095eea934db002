using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Group commit for SQLite. SQLite takes one writer at a time, and writers that find the lock taken sleep on the busy
/// timeout; so posts wait in a queue instead, and one loop writes everything waiting in one transaction, one fsync for
/// the lot. Each caller's task completes only after that commit. The loop keeps its connection and prepared inserts
/// from batch to batch, and opens them afresh after a failure.
/// </summary>
internal sealed class PostWriter
{
    // A batch this size commits in a few milliseconds; more waiting posts go in the next one.
    private const int MaxBatch = 512;

    private const int ConstraintFailed = 19;

    private readonly SqliteDatabase database;
    private readonly SearchIndexer search;
    private readonly Channel<PendingPost> waiting = Channel.CreateUnbounded<PendingPost>(new UnboundedChannelOptions { SingleReader = true });
    private DbConnection? connection;
    private PostInserts? inserts;

    public PostWriter(SqliteDatabase database)
    {
        this.database = database;
        search = new SearchIndexer(database);
        _ = Task.Run(Loop);
    }

    /// <summary>Brings the search index up to the stored requests, in the background.</summary>
    public void CatchUpSearch() => search.Wake();

    public Task<bool> Add(PendingPost post)
    {
        // The queue is unbounded and never closed, so the write always succeeds.
        waiting.Writer.TryWrite(post);
        return post.Stored.Task;
    }

    private async Task Loop()
    {
        var batch = new List<PendingPost>();
        while (await waiting.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && waiting.Reader.TryRead(out var post))
            {
                batch.Add(post);
            }
            await Write(batch);
            batch.Clear();
        }
    }

    private async Task Write(List<PendingPost> batch)
    {
        try
        {
            var stored = await Store(batch);
            search.Wake();
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Stored.TrySetResult(stored[i]);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintFailed && batch.Count > 1)
        {
            // One post broke a rule and the batch was rolled back: each post again on its own, so only that one fails.
            foreach (var post in batch)
            {
                await Write([post]);
            }
        }
        catch (Exception e)
        {
            // Nothing of the batch was committed (a full disk, an unreadable file): every post in it fails and is resent.
            await Close();
            foreach (var post in batch)
            {
                post.Stored.TrySetException(e);
            }
        }
    }

    private async Task<bool[]> Store(List<PendingPost> batch)
    {
        var stored = new bool[batch.Count];
        connection ??= await database.Open();
        inserts ??= new PostInserts(connection);
        // Deferred, so the transaction locks only the file it writes, never the search file.
        await using var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: true);
        for (var i = 0; i < batch.Count; i++)
        {
            stored[i] = await inserts.Run(transaction, batch[i], CancellationToken.None);
        }
        await transaction.CommitAsync();
        return stored;
    }

    private async Task Close()
    {
        if (inserts is not null)
        {
            await inserts.DisposeAsync();
            inserts = null;
        }
        if (connection is not null)
        {
            await connection.DisposeAsync();
            connection = null;
        }
    }
}
