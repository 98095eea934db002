using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>A SQLite file in write-ahead-log mode, so the page can read while a post is written.</summary>
public sealed class SqliteDatabase : Database
{
    public const string FileName = "maker.db";

    private readonly string connectionString;
    private bool prepared;

    public SqliteDatabase(string path)
    {
        FilePath = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Name => "sqlite";

    public override string IdentityColumn => "INTEGER PRIMARY KEY";

    public override async Task<DbConnection> Open(CancellationToken cancel = default)
    {
        if (!prepared)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        await using (var command = connection.CreateCommand())
        {
            // WAL is kept in the file once set; synchronous FULL syncs the log at every commit, so a committed post
            // survives a power cut; busy_timeout lets a writer wait for another instead of failing.
            const string EachConnection = "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
            command.CommandText = prepared ? EachConnection : "PRAGMA journal_mode = WAL; " + EachConnection;
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        prepared = true;
        return connection;
    }

    public override Task<DbTransaction> BeginRead(DbConnection connection, CancellationToken cancel = default) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    /// <summary>SQLite takes its single writer lock with BEGIN IMMEDIATE, which the transaction already holds.</summary>
    public override Task LockSchema(DbTransaction transaction, CancellationToken cancel = default) => Task.CompletedTask;
}
