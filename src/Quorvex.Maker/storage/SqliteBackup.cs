using Microsoft.Data.Sqlite;

namespace Quorvex.Maker.Storage;

/// <summary>
/// A consistent copy of the SQLite database while servers write to it: VACUUM INTO reads one snapshot in one read
/// transaction, which in write-ahead-log mode holds up no writer, and writes a compact file. The copy is made beside
/// its target and moved into place, so a copy cut short never stands where a good one is looked for. The search
/// file is not copied: it is derived from the requests and rebuilt at the next start.
/// </summary>
public static class SqliteBackup
{
    /// <exception cref="FileNotFoundException">There is no database at the data folder's path.</exception>
    public static async Task Write(SqliteDatabase database, string target, CancellationToken cancel = default)
    {
        if (!File.Exists(database.FilePath))
        {
            throw new FileNotFoundException($"There is no database at {database.FilePath} to back up.", database.FilePath);
        }
        target = Path.GetFullPath(target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var partial = target + ".partial";
        File.Delete(partial);
        try
        {
            await using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database.FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 30 }.ToString()))
            {
                await connection.OpenAsync(cancel);
                await using var command = connection.CreateCommand();
                command.CommandText = "VACUUM INTO @target";
                command.Parameters.AddWithValue("@target", partial);
                await command.ExecuteNonQueryAsync(cancel);
            }
            File.Move(partial, target, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }
}
