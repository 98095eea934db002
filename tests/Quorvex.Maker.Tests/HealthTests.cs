/*
 * Starts a maker server on either storage engine, sees /healthz answer 200, then makes the
 * database refuse inserts and updates on the health table and expects 503 while a text page still
 * answers 200. Refuse changes the database through a connection of its own, so the running server
 * is not restarted or reconfigured between the two calls. The healthy call has to come first,
 * because nothing removes the triggers again.
 */
using System.Net;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>/healthz as a host watches it: it writes, so a database that reads but no longer writes fails it.</summary>
public sealed class HealthTests
{
    private static readonly HttpClient Http = new();

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task The_health_check_answers_200_while_writes_commit_and_503_once_they_fail_though_reads_still_work(StorageEngine engine)
    {
        await using var server = await MakerServer.Start(engine);
        using (var healthy = await Http.GetAsync(server.At("/healthz")))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal("ok\n", await healthy.Content.ReadAsStringAsync());
        }

        // Every write to the check's table now fails, as on a full disk; the texts are still read.
        await Refuse(server.Store.Database);
        using var failing = await Http.GetAsync(server.At("/healthz"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
        Assert.Equal("the database does not take a write\n", await failing.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(server.At("/quorvex/rules.txt"))).StatusCode);
    }

    /// <summary>
    /// SQLite takes one event per trigger and can raise inside it, so it needs two; PostgreSQL
    /// needs a function, which one trigger then calls for both events. Covering insert and update
    /// makes the check fail whether its write adds a row or changes one.
    /// </summary>
    private static async Task Refuse(Database database)
    {
        await using var connection = await database.Open();
        await using var command = connection.CreateCommand();
        command.CommandText = database is SqliteDatabase
            ? """
              CREATE TRIGGER health_insert_fails BEFORE INSERT ON health BEGIN SELECT RAISE(ABORT, 'disk full'); END;
              CREATE TRIGGER health_update_fails BEFORE UPDATE ON health BEGIN SELECT RAISE(ABORT, 'disk full'); END;
              """
            : """
              CREATE FUNCTION health_fails() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'disk full'; END $$;
              CREATE TRIGGER health_fails BEFORE INSERT OR UPDATE ON health FOR EACH ROW EXECUTE FUNCTION health_fails();
              """;
        await command.ExecuteNonQueryAsync();
    }
}
