/*
 * Runs single SQL statements inside the caller's transaction and turns their results into .NET
 * values. Execute, Scalar and Rows build their command through Command and dispose it when done,
 * while committing stays with the caller. Long, NullableLong and Text read columns by name from a
 * reader's current row.
 */
using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>Plain ADO.NET with named parameters: every value reaches the engine as a parameter, never as SQL text.</summary>
internal static class Sql
{
    public static DbCommand Command(DbTransaction transaction, string text, params (string Name, object? Value)[] parameters)
    {
        // Connection is null once a transaction has ended, so statements must run before the
        // commit.
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> Execute(DbTransaction transaction, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(transaction, text, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<T?> Scalar<T>(DbTransaction transaction, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(transaction, text, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        // No row and a NULL result both give default: 0 for long, null for long?. SearchIndexer
        // asks for MAX(id) as long? to tell an empty batch from an id.
        if (value is null or DBNull)
        {
            return default;
        }
        // ChangeType cannot convert to a nullable type, so long? is converted as long and the cast
        // wraps it.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<List<T>> Rows<T>(DbTransaction transaction, string text, Func<DbDataReader, T> read, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var command = Command(transaction, text, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(read(reader));
        }
        return rows;
    }

    /// <summary>
    /// NULL makes the conversion throw; use NullableLong where a column may hold it.
    /// </summary>
    public static long Long(DbDataReader reader, string column) => Convert.ToInt64(reader[column], System.Globalization.CultureInfo.InvariantCulture);

    public static long? NullableLong(DbDataReader reader, string column) => reader[column] is DBNull ? null : Long(reader, column);

    public static string Text(DbDataReader reader, string column) => reader[column] is DBNull ? "" : (string)reader[column];
}
