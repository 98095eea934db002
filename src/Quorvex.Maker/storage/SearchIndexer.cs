using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Keeps the search file's trigram index up with the requests: it catches up when the server starts (requests stored
/// before a crash, a search file removed while stopped), then is woken after each commit of posts and indexes the
/// requests past its mark in batches, on a connection of its own, taking only the search file's write lock. A search
/// file removed while the server runs is made anew and filled the same way; the log says so once.
/// </summary>
public sealed class SearchIndexer : BackgroundService
{
    private const int Batch = 2000;

    private readonly SqliteDatabase database;
    private readonly ILogger<SearchIndexer> log;
    private readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });

    public SearchIndexer(SqliteDatabase database, PostWriter posts, ILogger<SearchIndexer> log)
    {
        this.database = database;
        this.log = log;
        posts.Committed += Wake;
        database.SearchFileLost += Lost;
        Wake();
    }

    public void Wake() => wake.Writer.TryWrite(true);

    private void Lost()
    {
        log.LogWarning("The search file {Path} was removed; it is rebuilt in the background, and searches read the requests until then.", database.SearchFilePath);
        Wake();
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (await wake.Reader.WaitToReadAsync(stoppingToken))
            {
                wake.Reader.TryRead(out _);
                try
                {
                    while (await IndexSome(stoppingToken) == Batch)
                    {
                    }
                }
                catch (DbException)
                {
                    // Another instance indexed first or the file is busy: the next commit wakes this again, and until
                    // then a search tests the requests past the mark directly.
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The index is derived data: what is left is indexed at the next start.
        }
    }

    private async Task<int> IndexSome(CancellationToken cancel)
    {
        await using var connection = (SqliteConnection)await database.Open(cancel);
        await using var transaction = connection.BeginTransaction(deferred: true);
        var upto = await Sql.Scalar<long>(transaction, "SELECT upto FROM search.search_indexed", cancel);
        var to = await Sql.Scalar<long?>(transaction, "SELECT MAX(id) FROM (SELECT id FROM main.requests WHERE id > @upto ORDER BY id LIMIT @n)",
            cancel, ("upto", upto), ("n", Batch));
        if (to is null)
        {
            return 0;
        }
        var indexed = await Sql.Execute(transaction,
            $"INSERT INTO search.request_search (rowid, body) SELECT id, {RequestSearch.SqliteFields} FROM main.requests WHERE id > @upto AND id <= @to",
            cancel, ("upto", upto), ("to", to));
        await Sql.Execute(transaction, "UPDATE search.search_indexed SET upto = @to", cancel, ("to", to));
        await transaction.CommitAsync(cancel);
        return indexed;
    }
}
