/*
 * Provokes real engine errors and checks how DatabaseErrors.Unreachable sorts them. Fails opens a
 * connection, runs one statement and returns the DbException that results, whichever of the two
 * steps threw it. Refused statements must be sorted as the statement's fault, while a missing
 * server, an unopenable path or a file of junk must count as an outage. The last test goes through
 * MakerStore instead, to see that its outage log is not tripped.
 */
using System.Data.Common;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Real errors from both engines, told apart: only a database that cannot be reached or cannot work is an outage.</summary>
public sealed class DatabaseErrorTests
{
    /// <summary>Statements the engine refuses while it works: a missing table, a taken key, an unknown column.</summary>
    private static readonly string[] StatementErrors =
    [
        "SELECT * FROM no_such_table",
        "INSERT INTO texts (name, body, updated_at) VALUES ('rules', 'again', 0)",
        "SELECT CAST('x' AS INTEGER) + nonsense",
    ];

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_statement_the_engine_refuses_is_no_outage_and_a_database_that_cannot_be_reached_is_one(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        foreach (var sql in StatementErrors)
        {
            // Fails demands an error, so a statement that the engine accepted would fail the test
            // before it is sorted.
            var error = await Fails(test.Store.Database, sql);
            Assert.False(DatabaseErrors.Unreachable(error), $"{sql}: {error.Message}");
        }
        using var away = new TempFolder();
        // A folder where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(Path.Combine(away.Path, SqliteDatabase.FileName));
        // For PostgreSQL, a port just found free stands for a server that is down, and Timeout=5
        // limits the connection attempt to five seconds.
        Database unreachable = engine == StorageEngine.Postgres
            ? new PostgresDatabase($"Host=127.0.0.1;Port={Ports.Free()};Username=nobody;Timeout=5")
            : new SqliteDatabase(Path.Combine(away.Path, SqliteDatabase.FileName));
        // The statement itself is valid on both engines, so the error can only come from reaching
        // the database.
        var down = await Fails(unreachable, "SELECT 1");
        Assert.True(DatabaseErrors.Unreachable(down), down.Message);
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_is_an_outage()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, SqliteDatabase.FileName);
        // The content lacks the header of a SQLite file. SQLite may notice that only when it first
        // reads the file, so the statement names a table and forces a read.
        await File.WriteAllTextAsync(file, new string('x', 8192));
        var error = await Fails(new SqliteDatabase(file), "SELECT COUNT(*) FROM texts");
        Assert.True(DatabaseErrors.Unreachable(error), error.Message);
    }

    [Theory]
    [Postgres]
    public async Task A_NUL_that_PostgreSQL_refuses_passes_on_as_the_statements_fault_and_the_outage_log_stays_quiet(StorageEngine engine)
    {
        await using var test = await TestStore.Open(engine);
        var outage = new OutageLog(NullLogger<OutageLog>.Instance, new FakeTimeProvider());
        // Built over the test's own database but with a separate outage log, so the test can read
        // Down afterwards.
        var store = new MakerStore(test.Store.Database, new PostWriter(test.Store.Database), test.Time, outage);
        // The NUL sits inside the text, between two ordinary letters. SetTexts must let the
        // engine's DbException through, with PostgreSQL's own code still in the message.
        var error = await Assert.ThrowsAnyAsync<DbException>(() => store.SetTexts(new Dictionary<string, string> { [TextNames.Rules] = "a\0b", [TextNames.WithdrawalInfo] = "" }));
        Assert.Contains("22021", error.Message, StringComparison.Ordinal);
        Assert.False(outage.Down);
    }

    /// <summary>
    /// ThrowsAny also takes the engines' own exception types derived from DbException, so one
    /// helper serves both.
    /// </summary>
    private static async Task<DbException> Fails(Database database, string sql)
    {
        return await Assert.ThrowsAnyAsync<DbException>(async () =>
        {
            await using var connection = await database.Open();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        });
    }
}
