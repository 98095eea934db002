/*
 * Floods a separate server process with posts, terminates it midway, then checks the answers the
 * senders recorded against the rows left in the database file. StoredTxids runs only after the
 * flood has stopped, so the set of answered posts is final by then.
 */
using Microsoft.Data.Sqlite;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The real server process stopped as a service manager stops it, while posts pour in.</summary>
public sealed class StopTests
{
    private const int Senders = 64;

    [Fact]
    public async Task A_sigterm_under_load_stores_every_post_answered_2xx_answers_none_5xx_and_ends_with_code_0()
    {
        using var folder = new TempFolder();
        var (server, address) = await ServerProcess.Start(folder.Path, PostFlood.LimitsLiftedSwitches);
        await using (server)
        {
            await using var flood = new PostFlood(address, Senders);
            await flood.Reached(2000);
            var code = await server.Terminate();
            // Stopping the flood only after Terminate keeps senders posting throughout the
            // shutdown; awaiting them here settles Answered and Statuses before the checks.
            await flood.Stop();

            // Sent is capped at MostPosts, so reaching 50,000 means the senders may have run dry
            // before the stop.
            Assert.True(flood.Sent < PostFlood.MostPosts, "the server stopped after every post had been sent, not under load");
            Assert.Equal(0, code);
            Assert.DoesNotContain(flood.Statuses.Keys, status => (int)status >= 500);
            var stored = await StoredTxids(Path.Combine(folder.Path, "maker.db"));
            // Checked one way only: a post whose connection broke may be stored without an answer.
            Assert.All(flood.Answered, txid => Assert.Contains(txid, stored));
            // No error line ("fail:" is the console log's mark for one), such as a post the stopping writer dropped.
            Assert.DoesNotContain("fail:", server.Output, StringComparison.Ordinal);
        }
    }

    internal static async Task<HashSet<string>> StoredTxids(string file)
    {
        // ReadOnly makes a missing file fail instead of creating an empty database; without
        // pooling, disposal closes the file before its folder is removed.
        await using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = "SELECT txid FROM requests";
        await using var reader = await command.ExecuteReaderAsync();
        var txids = new HashSet<string>();
        while (await reader.ReadAsync())
        {
            txids.Add(reader.GetString(0));
        }
        return txids;
    }
}
