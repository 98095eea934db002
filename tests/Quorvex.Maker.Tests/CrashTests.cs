/*
 * Checks that a 2xx answer is a lasting promise. Parallel senders post requests with unique
 * transaction numbers and note each one answered with success; once enough are noted, the server
 * is killed while the senders go on. The server is then started on the same folder, and the
 * database is read directly to compare what was promised with what was stored. The senders share
 * the counter, the bag of answered numbers and the completion source that releases the kill.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The real server process killed with SIGKILL while posts pour in, then started again on the same data.</summary>
public sealed class CrashTests
{
    private const int Senders = 32;
    private const int AnsweredBeforeKill = 400;
    // Posts stop here even if the kill never lands, so a broken test ends.
    private const int MostPosts = 50_000;

    [Fact]
    public async Task Every_post_answered_2xx_before_a_kill_9_under_load_is_stored_exactly_once_with_its_mail()
    {
        using var folder = new TempFolder();
        // A mail server that never answers, so every request's mail stays in the outbox to be counted.
        string[] forwarding = ["--Smtp:Host", "127.0.0.1", "--Smtp:Port", Ports.Free().ToString(CultureInfo.InvariantCulture), "--Smtp:Security", "None",
            "--Smtp:From", "server@maker.example", "--Smtp:To", "maker@maker.example", .. MakerServer.UnlimitedSwitches];
        var (server, address) = await ServerProcess.Start(folder.Path, forwarding);
        var answered = new ConcurrentBag<string>();
        // Without this option the test's continuation, the kill included, could run inside the
        // sender that sets the result.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var next = 0;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Senders });
        async Task Send()
        {
            int n;
            // The atomic increment gives each post its own number, and so its own txid: n = 7
            // makes 100000007200000007. A stored count above 1 therefore means a duplicate made by
            // the server.
            while ((n = Interlocked.Increment(ref next)) <= MostPosts)
            {
                var txid = $"{100000000 + n}{200000000 + n}";
                try
                {
                    using var answer = await http.PostAsync(new Uri(address, "/maildravix/mail.php"), new FormUrlEncodedContent(Fields(txid)));
                    if (answer.IsSuccessStatusCode)
                    {
                        answered.Add(txid);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or IOException)
                {
                    // The server is gone: this post was not answered, so it may or may not be stored.
                    return;
                }
                // The sender goes on posting after the signal, which keeps the server under load
                // when the kill lands. Several senders can get here, hence TrySetResult, which
                // tolerates repeats.
                if (answered.Count >= AnsweredBeforeKill)
                {
                    enough.TrySetResult();
                }
            }
            // Reached when the numbers run out; it releases the waiting test at once, and the
            // check on next then fails it.
            enough.TrySetResult();
        }
        var senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(Send)).ToList();
        await enough.Task.WaitAsync(TimeSpan.FromMinutes(2));
        await server.KillHard();
        await Task.WhenAll(senders);
        // A sender that ran out has pushed next past MostPosts, so a smaller value proves that
        // posts were still to come.
        Assert.True(next < MostPosts, "the server was killed after every post had been sent, not under load");

        var (restarted, _) = await ServerProcess.Start(folder.Path, forwarding);
        await using (restarted)
        {
            await using var db = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "maker.db")};Mode=ReadOnly;Pooling=False");
            await db.OpenAsync();
            var stored = await Counts(db, "SELECT txid, COUNT(*) FROM requests GROUP BY txid");
            // LEFT JOIN with COUNT(o.id) gives 0 for a request without mail. An inner join would
            // drop that request, and COUNT(*) would count it as 1, hiding the loss.
            var mails = await Counts(db, "SELECT r.txid, COUNT(o.id) FROM requests r LEFT JOIN mail_outbox o ON o.request_id = r.id GROUP BY r.txid");
            // Checked in one direction only: a post stored just before the kill may have gone
            // unanswered, so stored may hold more than answered.
            Assert.All(answered, txid => Assert.Equal(1, stored.GetValueOrDefault(txid)));
            // This covers each stored request, answered or not: a request and its mail must be
            // stored together.
            Assert.All(mails, mail => Assert.Equal(1, mail.Value));
        }
    }

    private static async Task<Dictionary<string, long>> Counts(SqliteConnection db, string sql)
    {
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var counts = new Dictionary<string, long>();
        while (await reader.ReadAsync())
        {
            counts[reader.GetString(0)] = reader.GetInt64(1);
        }
        return counts;
    }

    private static Dictionary<string, string> Fields(string txid) => new()
    {
        ["apps"] = "ada@example.com",
        ["uid"] = "Velmora Finance # Quorvex by Velmora",
        ["coins"] = "150 TRX",
        ["address"] = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE",
        ["miner"] = $"SN: TXID #{txid}<br>M1: 0<br>Buy: 0 coins",
    };
}
