using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Keeps the search file's trigram index up with the requests: woken after each commit of posts, it indexes the
/// requests past its mark in batches, on a connection of its own, taking only the search file's write lock.
/// </summary>
internal sealed class SearchIndexer
{
    private const int Batch = 2000;

    private readonly SqliteDatabase database;
    private readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });

    public SearchIndexer(SqliteDatabase database)
    {
        this.database = database;
        _ = Task.Run(Loop);
    }

    /// <summary>Asks for a pass; the store asks once after preparing, to catch up with a removed search file.</summary>
    public void Wake() => wake.Writer.TryWrite(true);

    private async Task Loop()
    {
        while (await wake.Reader.WaitToReadAsync())
        {
            wake.Reader.TryRead(out _);
            try
            {
                while (await IndexSome() == Batch)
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

    private async Task<int> IndexSome()
    {
        await using var connection = (SqliteConnection)await database.Open();
        await using var transaction = connection.BeginTransaction(deferred: true);
        var upto = await Sql.Scalar<long>(transaction, "SELECT upto FROM search.search_indexed", CancellationToken.None);
        var to = await Sql.Scalar<long?>(transaction, "SELECT MAX(id) FROM (SELECT id FROM main.requests WHERE id > @upto ORDER BY id LIMIT @n)",
            CancellationToken.None, ("upto", upto), ("n", Batch));
        if (to is null)
        {
            return 0;
        }
        var indexed = await Sql.Execute(transaction,
            $"INSERT INTO search.request_search (rowid, body) SELECT id, {RequestSearch.SqliteFields} FROM main.requests WHERE id > @upto AND id <= @to",
            CancellationToken.None, ("upto", upto), ("to", to));
        await Sql.Execute(transaction, "UPDATE search.search_indexed SET upto = @to", CancellationToken.None, ("to", to));
        await transaction.CommitAsync();
        return indexed;
    }
}
