using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// One of the writer's lanes: a connection and its prepared inserts, kept from batch to batch and opened afresh
/// after a failure. A batch is one transaction; a post in it that breaks a rule is tried again alone, so only it fails.
/// </summary>
internal sealed class WriteLane(Database database, Hosting.MakerMetrics? metrics) : IAsyncDisposable
{
    // A batch this size commits in a few milliseconds; more waiting posts go in the next one.
    public const int MaxBatch = 512;

    private DbConnection? connection;
    private PostInserts? inserts;

    /// <summary>Writes <paramref name="batch"/> and completes each post's task; true when anything was committed.</summary>
    public async Task<bool> Write(IReadOnlyList<PendingPost> batch)
    {
        try
        {
            var stored = await Store(batch);
            metrics?.Batch(batch.Count);
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Stored.TrySetResult(stored[i]);
            }
            return true;
        }
        catch (DbException e) when (Database.BrokeARule(e) && batch.Count > 1)
        {
            // One post broke a rule and the batch was rolled back: each post again on its own, so only that one fails.
            await Close();
            var any = false;
            foreach (var post in batch)
            {
                any |= await Write([post]);
            }
            return any;
        }
        catch (Exception e)
        {
            // Nothing of the batch was committed (a full disk, an unreadable file, a lost connection): every post in it fails and is resent.
            await Close();
            foreach (var post in batch)
            {
                post.Stored.TrySetException(e);
            }
            return false;
        }
    }

    private async Task<bool[]> Store(IReadOnlyList<PendingPost> batch)
    {
        var stored = new bool[batch.Count];
        connection ??= await database.Open();
        inserts ??= new PostInserts(connection);
        await using var transaction = await database.BeginPosts(connection);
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

    public ValueTask DisposeAsync() => new(Close());
}
