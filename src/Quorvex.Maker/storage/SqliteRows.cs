using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quorvex.Maker.Storage;

/// <summary>
/// A query stepped on SQLite's own statement, on the connection (and so in the transaction) of the caller: each text
/// cell is the engine's UTF-8 bytes as stored, so reading many rows makes no string at all.
/// </summary>
internal sealed class SqliteRows : StoredRow, IDisposable
{
    private const int Null = 5;

    private readonly SqliteConnection connection;
    private readonly sqlite3_stmt statement;

    public SqliteRows(SqliteConnection connection, string sql, IEnumerable<(string Name, object? Value)> parameters)
    {
        this.connection = connection;
        Check(raw.sqlite3_prepare_v2(connection.Handle, sql, out statement));
        foreach (var (name, value) in parameters)
        {
            var index = raw.sqlite3_bind_parameter_index(statement, "@" + name);
            if (index == 0)
            {
                continue;
            }
            Check(value switch
            {
                null => raw.sqlite3_bind_null(statement, index),
                string text => raw.sqlite3_bind_text(statement, index, text),
                long number => raw.sqlite3_bind_int64(statement, index, number),
                int number => raw.sqlite3_bind_int64(statement, index, number),
                _ => throw new ArgumentException($"No binding for a {value.GetType().Name} parameter.", nameof(parameters)),
            });
        }
    }

    /// <summary>Steps to the next row; false after the last.</summary>
    public bool Next()
    {
        var result = raw.sqlite3_step(statement);
        if (result == raw.SQLITE_ROW)
        {
            return true;
        }
        if (result == raw.SQLITE_DONE)
        {
            return false;
        }
        Check(result);
        return false;
    }

    public override bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == Null;

    public override long Long(int column) => raw.sqlite3_column_int64(statement, column);

    public override ReadOnlySpan<byte> Utf8(int column) => raw.sqlite3_column_blob(statement, column);

    private void Check(int result) => SqliteException.ThrowExceptionForRC(result, connection.Handle);

    public void Dispose() => statement.Dispose();
}
