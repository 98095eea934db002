using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// One of the two engines the store runs on. Both speak the same SQL for everything the store does
/// (ON CONFLICT, RETURNING, @name parameters); only the schema's key columns and the migration lock differ.
/// </summary>
public abstract class Database
{
    /// <summary>A short name for messages and tests: "sqlite" or "postgres".</summary>
    public abstract string Name { get; }

    /// <summary>The column type of a generated 64-bit row key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>An open connection with the engine's per-connection settings applied.</summary>
    public abstract Task<DbConnection> Open(CancellationToken cancel = default);

    /// <summary>A transaction that only reads; on SQLite it takes no write lock, so reading the page never holds up a post.</summary>
    public virtual async Task<DbTransaction> BeginRead(DbConnection connection, CancellationToken cancel = default) =>
        await connection.BeginTransactionAsync(cancel);

    /// <summary>Holds other server instances off the schema until <paramref name="transaction"/> ends.</summary>
    public abstract Task LockSchema(DbTransaction transaction, CancellationToken cancel = default);

    /// <summary>The engine for these settings: PostgreSQL when a connection string is set, else SQLite in the data folder.</summary>
    public static Database For(Hosting.MakerSettings settings) =>
        settings.Postgres.Length > 0
            ? new PostgresDatabase(settings.Postgres)
            : new SqliteDatabase(Path.Combine(settings.DataDir, SqliteDatabase.FileName));
}
