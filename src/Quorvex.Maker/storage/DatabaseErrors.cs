using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Tells an engine error that means the database cannot be reached or cannot work (no connection, a server shutting
/// down, a locked, read-only, full or broken file) from one about the statement or its data (a constraint, a value
/// the engine refuses, a mistake in the SQL). Only the first is an outage, answered 503 and logged as one; the
/// second is a fault in this request, which trying again later will not mend.
/// </summary>
public static class DatabaseErrors
{
    // SQLite's primary result codes for a database that is busy, cannot be opened, read or written, or is not one.
    private static readonly HashSet<int> SqliteUnreachable =
    [
        3, // SQLITE_PERM
        5, // SQLITE_BUSY
        6, // SQLITE_LOCKED
        8, // SQLITE_READONLY
        10, // SQLITE_IOERR
        11, // SQLITE_CORRUPT
        13, // SQLITE_FULL
        14, // SQLITE_CANTOPEN
        15, // SQLITE_PROTOCOL
        26, // SQLITE_NOTADB
    ];

    // PostgreSQL's SQLSTATE classes for a lost connection, exhausted resources, a server going down and system errors.
    private static readonly string[] PostgresUnreachable = ["08", "53", "57P", "58"];

    public static bool Unreachable(DbException error) => error switch
    {
        SqliteException sqlite => SqliteUnreachable.Contains(sqlite.SqliteErrorCode & 0xFF),
        PostgresException postgres => PostgresUnreachable.Any(c => postgres.SqlState.StartsWith(c, StringComparison.Ordinal)),
        // Npgsql's own errors (no SQLSTATE) are about reaching the server: refused, timed out, the pool exhausted.
        _ => true,
    };
}
