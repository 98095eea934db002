using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// One of the two engines the store runs on. Both speak the same SQL for everything the store does
/// (ON CONFLICT, RETURNING, @name parameters); only the schema's key columns, the migration lock, how a write
/// transaction starts and what an error means differ.
/// </summary>
public abstract class Database
{
    /// <summary>A short name for messages and tests: "sqlite" or "postgres".</summary>
    public abstract string Name { get; }

    /// <summary>The column type of a generated 64-bit row key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>How many batches of posts may be written at once: SQLite takes one writer, PostgreSQL several.</summary>
    public virtual int Writers => 1;

    /// <summary>An open connection with the engine's per-connection settings applied.</summary>
    public abstract Task<DbConnection> Open(CancellationToken cancel = default);

    /// <summary>A transaction that only reads; on SQLite it takes no write lock, so reading the page never holds up a post.</summary>
    public virtual async Task<DbTransaction> BeginRead(DbConnection connection, CancellationToken cancel = default) =>
        await connection.BeginTransactionAsync(cancel);

    /// <summary>The transaction a batch of posts is written in.</summary>
    public virtual async Task<DbTransaction> BeginPosts(DbConnection connection, CancellationToken cancel = default) =>
        await connection.BeginTransactionAsync(cancel);

    /// <summary>Holds other server instances off the schema until <paramref name="transaction"/> ends.</summary>
    public abstract Task LockSchema(DbTransaction transaction, CancellationToken cancel = default);

    /// <summary>
    /// Runs <paramref name="sql"/> in <paramref name="transaction"/> and hands each row to <paramref name="row"/> as it
    /// is read, by position; returns how many rows there were.
    /// </summary>
    public virtual async Task<long> EachRow(DbTransaction transaction, string sql, IReadOnlyList<(string, object?)> parameters,
        Func<StoredRow, ValueTask> row, CancellationToken cancel)
    {
        await using var command = Sql.Command(transaction, sql, [.. parameters]);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var current = new ReaderRow(reader);
        long count = 0;
        while (await reader.ReadAsync(cancel))
        {
            await row(current);
            count++;
        }
        return count;
    }

    /// <summary>Stops the start with a message when the engine cannot take what the settings ask of it.</summary>
    public virtual Task CheckCapacity(CancellationToken cancel = default) => Task.CompletedTask;

    /// <summary>True when <paramref name="error"/> is a rule of the schema broken by the data (a NOT NULL, a UNIQUE), not a failing database.</summary>
    public static bool BrokeARule(DbException error) => error switch
    {
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode == 19,
        Npgsql.PostgresException postgres => postgres.SqlState.StartsWith("23", StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>The engine for these settings: PostgreSQL when a connection string is set, else SQLite in the data folder.</summary>
    public static Database For(Hosting.MakerSettings settings) =>
        settings.Postgres.Length > 0
            ? new PostgresDatabase(settings.Postgres, settings.PostgresPoolSize)
            : new SqliteDatabase(Path.Combine(settings.DataDir, SqliteDatabase.FileName));
}
