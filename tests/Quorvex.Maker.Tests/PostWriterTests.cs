/*
 * Exercises the SQLite store on real files: how posts written together succeed or fail, how the
 * separate search file is filled, and how durably commits are written. The batch test holds the
 * write lock on a second connection so that posts pile up before any is stored. The search file is
 * filled some time after the posts, so its test polls Indexed through WaitFor until the count
 * arrives.
 */
using Quorvex.Contract;
using Microsoft.Data.Sqlite;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>SQLite's single writer: posts waiting together are committed together, each answered as if alone.</summary>
public sealed class PostWriterTests
{
    private static MailFormValues Form(string txid, int amount = 150) =>
        new(txid, "ada@example.com", "Velmora Finance # Quorvex by Velmora", amount, $"{amount} TRX", "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE", $"SN: TXID #{txid}<br>M1: 1");

    /// <summary>
    /// Two nine-digit halves, both moved by n, so each small n gives its own number: 4 gives
    /// 100000004200000004.
    /// </summary>
    private static string Txid(int n) => $"{100000000 + n}{200000000 + n}";

    [Fact]
    public async Task A_post_that_breaks_a_rule_fails_alone_and_the_rest_of_its_batch_is_stored_once()
    {
        await using var test = await TestStore.Open(StorageEngine.Sqlite);
        // Another connection holds the write lock, so every post below waits behind the writer: they go in at most
        // two batches, and the broken one in the middle shares its batch with others either way.
        await using var holder = new SqliteConnection($"Data Source={test.SqliteFile}");
        await holder.OpenAsync();
        // Microsoft.Data.Sqlite begins a transaction as a write at once unless told to defer, so
        // the lock is held from here to the Commit.
        var held = holder.BeginTransaction();
        var forms = Enumerable.Range(0, 9).Select(i => Form(Txid(i))).ToList();
        forms[4] = forms[4] with { Email = null! };
        // The same number as forms[6] with another amount: a duplicate, which must answer false
        // and leave the stored 150 alone.
        forms[7] = Form(Txid(6), amount: 190);
        // ToList starts every add now, while the lock is still held; a lazy sequence would start
        // them only after the commit.
        var adds = forms.Select(f => test.Store.AddRequest(f, forward: true)).ToList();
        held.Commit();

        await Assert.ThrowsAsync<SqliteException>(() => adds[4]);
        // Taken out because WhenAll would throw its exception again; the duplicate moves from
        // place 7 to 6, where the false is expected.
        adds.RemoveAt(4);
        Assert.Equal(new[] { true, true, true, true, true, true, false, true }, await Task.WhenAll(adds));
        // Nine posts less the broken one and the duplicate leave 7, and each stored one queued a
        // single mail.
        Assert.Equal(7, (await test.Store.ListRequests(null, 1, 20)).Total);
        Assert.Equal(7, await test.Store.WaitingMails());
        Assert.Null(await test.Store.FindRequest(Txid(4)));
        Assert.Equal(150, (await test.Store.FindRequest(Txid(6)))!.Form.Amount);
    }

    [Fact]
    public async Task The_search_file_is_filled_after_the_posts_and_rebuilt_from_the_requests_when_it_is_removed()
    {
        await using var test = await TestStore.Open(StorageEngine.Sqlite);
        for (var i = 1; i <= 5; i++)
        {
            await test.Store.AddRequest(Form(Txid(i)), forward: false);
        }
        var searchFile = Path.Combine(Path.GetDirectoryName(test.SqliteFile)!, SqliteDatabase.SearchFileName);
        await WaitFor(() => Indexed(test.SqliteFile, searchFile), 5);

        // Pooled connections keep the files open after use, which would block the deletion on
        // Windows.
        SqliteConnection.ClearAllPools();
        foreach (var file in new[] { searchFile, searchFile + "-wal", searchFile + "-shm" })
        {
            File.Delete(file);
        }
        var restarted = await test.Reopen();
        await WaitFor(() => Indexed(test.SqliteFile, searchFile), 5);
        Assert.Equal(Txid(3), Assert.Single((await restarted.ListRequests(null, Txid(3), 1, 10)).Requests).Form.TransactionNumber);
    }

    [Fact]
    public async Task Every_sqlite_connection_syncs_each_commit_in_full()
    {
        await using var test = await TestStore.Open(StorageEngine.Sqlite);
        await using var connection = await test.Store.Database.Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous";
        // SQLite reports the FULL setting as 2, and integers come back as long.
        Assert.Equal(2L, await command.ExecuteScalarAsync());
    }

    /// <summary>How many requests the search file's index holds, once its mark has reached the last request; else -1.</summary>
    private static async Task<long> Indexed(string makerFile, string searchFile)
    {
        // Without pooling, no connection from this polling outlives the call to hold files the
        // test deletes.
        await using var connection = new SqliteConnection($"Data Source={makerFile};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "ATTACH DATABASE @path AS search";
        command.Parameters.AddWithValue("@path", searchFile);
        await command.ExecuteNonQueryAsync();
        // A half-filled index answers -1, not a partial count. With no requests MAX(id) is NULL,
        // the comparison is not true, and the answer is -1 too. The address is in each form these
        // tests store, so a match count is a request count.
        command.CommandText = """
            SELECT CASE WHEN (SELECT upto FROM search.search_indexed) = (SELECT MAX(id) FROM requests)
                THEN (SELECT COUNT(*) FROM search.request_search WHERE request_search MATCH '"ada@example.com"') ELSE -1 END
            """;
        try
        {
            return (long)(await command.ExecuteScalarAsync())!;
        }
        catch (SqliteException)
        {
            // The indexer has not made its tables yet.
            return -1;
        }
    }

    private static Task WaitFor(Func<Task<long>> read, long expected) =>
        Poll.Until(async () => await read() == expected, TimeSpan.FromSeconds(20), $"the value did not reach {expected} in time");
}
