using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>
/// A SQLite file in write-ahead-log mode, so the page can read while a post is written. The search index lives in a
/// second file beside it, attached to every connection as "search": it has a write lock of its own, so indexing never
/// holds up a post, and it is rebuilt from the requests when it is missing, at a start or while the server runs.
/// </summary>
public sealed class SqliteDatabase : Database
{
    public const string FileName = "maker.db";

    public const string SearchFileName = "maker-search.db";

    private readonly string connectionString;
    private readonly Lock searchGate = new();
    private bool prepared;
    private volatile bool searchPrepared;

    public SqliteDatabase(string path)
    {
        FilePath = Path.GetFullPath(path);
        SearchFilePath = Path.Combine(Path.GetDirectoryName(FilePath)!, SearchFileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public string SearchFilePath { get; }

    public override string Name => "sqlite";

    /// <summary>Raised once each time the search file is found removed while the server runs; the indexer then rebuilds it.</summary>
    public event Action? SearchFileLost;

    public override string IdentityColumn => "INTEGER PRIMARY KEY";

    public override async Task<DbConnection> Open(CancellationToken cancel = default)
    {
        if (!prepared)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        if (searchPrepared && !File.Exists(SearchFilePath))
        {
            StartSearchAnew();
        }
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        await using (var command = connection.CreateCommand())
        {
            // WAL is kept in the file once set; synchronous FULL syncs the log at every commit, so a committed post
            // survives a power cut; busy_timeout lets a writer wait for another instead of failing.
            const string EachConnection = "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
            command.CommandText = prepared ? EachConnection : "PRAGMA journal_mode = WAL; " + EachConnection;
            await command.ExecuteNonQueryAsync(cancel);
            await AttachSearch(command, cancel);
        }
        prepared = true;
        return connection;
    }

    /// <summary>Attaches the search file to a connection the pool has not seen yet, creating its tables at the first start.</summary>
    private async Task AttachSearch(SqliteCommand command, CancellationToken cancel)
    {
        command.CommandText = "SELECT COUNT(*) FROM pragma_database_list WHERE name = 'search'";
        if ((long)(await command.ExecuteScalarAsync(cancel))! > 0)
        {
            return;
        }
        command.CommandText = "ATTACH DATABASE @path AS search";
        command.Parameters.AddWithValue("@path", SearchFilePath);
        await command.ExecuteNonQueryAsync(cancel);
        command.Parameters.Clear();
        var madeAnew = false;
        if (searchPrepared)
        {
            command.CommandText = "SELECT COUNT(*) FROM search.sqlite_master WHERE name = 'search_indexed'";
            if ((long)(await command.ExecuteScalarAsync(cancel))! > 0)
            {
                // The index is derived from the requests, so it need not sync at every commit.
                command.CommandText = "PRAGMA search.synchronous = NORMAL;";
                await command.ExecuteNonQueryAsync(cancel);
                return;
            }
            // The file went between the check before opening and this attach, which made it anew, empty.
            madeAnew = true;
        }
        command.CommandText = $"""
            PRAGMA search.journal_mode = WAL; PRAGMA search.synchronous = NORMAL;
            CREATE VIRTUAL TABLE IF NOT EXISTS search.request_search USING fts5(body, content='', tokenize='trigram');
            CREATE TABLE IF NOT EXISTS search.search_indexed (upto BIGINT NOT NULL);
            INSERT INTO search.search_indexed (upto) SELECT 0 WHERE NOT EXISTS (SELECT 1 FROM search.search_indexed);
            """;
        await command.ExecuteNonQueryAsync(cancel);
        searchPrepared = true;
        if (madeAnew)
        {
            // Pooled connections still hold the removed file open: let them go, and have the indexer fill the new one.
            using (var pooled = new SqliteConnection(connectionString))
            {
                SqliteConnection.ClearPool(pooled);
            }
            SearchFileLost?.Invoke();
        }
    }

    /// <summary>
    /// A removed search file: pooled connections still hold the old one open, so they are let go, the old file's log
    /// goes too (it belongs to the removed file), and the next connection makes a new file that the indexer fills
    /// from the first request. Searches read the requests past the new file's mark (all of them) until then.
    /// </summary>
    private void StartSearchAnew()
    {
        lock (searchGate)
        {
            if (!searchPrepared || File.Exists(SearchFilePath))
            {
                return;
            }
            foreach (var leftover in new[] { SearchFilePath + "-wal", SearchFilePath + "-shm", SearchFilePath + "-journal" })
            {
                File.Delete(leftover);
            }
            using (var pooled = new SqliteConnection(connectionString))
            {
                SqliteConnection.ClearPool(pooled);
            }
            searchPrepared = false;
        }
        SearchFileLost?.Invoke();
    }

    public override Task<DbTransaction> BeginPosts(DbConnection connection, CancellationToken cancel = default) =>
        // Deferred, so the transaction locks only the file it writes, never the search file.
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    /// <summary>Steps SQLite's own statement, so the rows' texts are handed over as the stored bytes, with no string made.</summary>
    public override async Task<long> EachRow(DbTransaction transaction, string sql, IReadOnlyList<(string, object?)> parameters,
        Func<StoredRow, ValueTask> row, CancellationToken cancel)
    {
        using var rows = new SqliteRows((SqliteConnection)transaction.Connection!, sql, parameters);
        long count = 0;
        while (rows.Next())
        {
            cancel.ThrowIfCancellationRequested();
            await row(rows);
            count++;
        }
        return count;
    }

    public override Task<DbTransaction> BeginRead(DbConnection connection, CancellationToken cancel = default) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    /// <summary>SQLite takes its single writer lock with BEGIN IMMEDIATE, which the transaction already holds.</summary>
    public override Task LockSchema(DbTransaction transaction, CancellationToken cancel = default) => Task.CompletedTask;
}
