using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Which database errors mean the database cannot be reached (answered 503 and logged as an outage), as against a
/// fault of the server's own (a bad statement, a broken rule), which is a 500 and its own error line.
/// </summary>
public static class DatabaseErrors
{
    // SQLite: busy, locked, read-only, disk I/O error, disk full, cannot open.
    private static readonly int[] SqliteUnreachable = [5, 6, 8, 10, 13, 14];

    public static bool Unreachable(DbException error) => error switch
    {
        SqliteException sqlite => Array.IndexOf(SqliteUnreachable, sqlite.SqliteErrorCode & 0xff) >= 0,
        // Connection failures (class 08), the server shutting down or starting (57P01-57P03), no connection slot left.
        PostgresException postgres => postgres.SqlState.StartsWith("08", StringComparison.Ordinal)
            || postgres.SqlState is "57P01" or "57P02" or "57P03" or "53300",
        // A socket, a time-out or a pool that gave no connection in time: Npgsql's own errors are all about reaching the server.
        NpgsqlException => true,
        _ => false,
    };
}
