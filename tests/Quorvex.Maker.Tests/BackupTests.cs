/*
 * Checks copies of the SQLite database made by the backup command and by the daily schedule, and
 * the refusals when no copy can be made. The load test runs the server as a separate process,
 * backs it up from another while posts keep arriving, then starts a server on the copy. The
 * schedule test moves a fake clock and polls the backup folder, because the copies are written in
 * the background.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Copies of the SQLite database taken while the server runs, and a server started on one.</summary>
public sealed class BackupTests
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task A_backup_taken_under_post_load_holds_every_post_answered_before_it_and_a_server_restored_from_it_serves_them_all()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var copy = Path.Combine(folder.Path, "copies", "maker-copy.db");
        Directory.CreateDirectory(data);
        var (server, address) = await ServerProcess.Start(data, PostFlood.LimitsLiftedSwitches);
        string[] before;
        await using (server)
        {
            await using var flood = new PostFlood(address, senders: 32);
            await flood.Reached(1000);
            // Taken before the backup begins, so each of these posts was already answered and has
            // to be in the copy. Posts answered later may be in it or not.
            before = [.. flood.Answered];
            var (code, output) = await ServerProcess.RunToEnd(folder.Path, "--data-dir", data, "--backup", copy);
            Assert.True(code == 0, output);
            Assert.Contains($"to {copy}.", output, StringComparison.Ordinal);
            // Still under load when the copy was done, or the test proves nothing about a busy server.
            var after = flood.Answered.Count;
            // Another 200 answers after the backup ended can only come from a flood that was still
            // running.
            await flood.Reached(after + 200);
            await flood.Stop();
            Assert.True(flood.Sent < PostFlood.MostPosts, "the flood ran out before the backup was done");
        }

        var held = await StopTests.StoredTxids(copy);
        // A containment check, not equality: the copy may also hold posts answered while it was
        // being made.
        Assert.All(before, txid => Assert.Contains(txid, held));
        var restored = Path.Combine(folder.Path, "restored");
        Directory.CreateDirectory(restored);
        // Only this one file is carried over, under the name the server opens, so the copy has to
        // be complete by itself.
        File.Copy(copy, Path.Combine(restored, SqliteDatabase.FileName));
        await using var again = await MakerServer.Start(settings: PostFlood.LimitsLifted, dataDir: restored);
        // The page size of 1 does not matter here, since Total counts all matching requests.
        Assert.Equal(held.Count, (await again.Store.ListRequests(null, 1, 1)).Total);
        // Posting each stored number again must give the duplicate answer, which shows the
        // restored server recognises every one of them. Up to 16 posts run at once.
        await Parallel.ForEachAsync(held, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (txid, _) =>
        {
            using var answer = await Http.PostAsync(again.At("/maildravix/mail.php"), new FormUrlEncodedContent(PostFlood.Fields(txid)));
            Assert.Equal($"Already received: TXID #{txid}.\n", await answer.Content.ReadAsStringAsync());
        });
    }

    [Fact]
    public async Task Daily_backups_write_one_copy_a_utc_day_from_the_start_and_keep_the_newest_ones()
    {
        // The clock starts at 23:00 UTC on 1 March, so each one-day advance lands at 23:00 on the
        // next date and calls for one new dated copy.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 23, 0, 0, TimeSpan.Zero));
        using var folder = new TempFolder();
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["DailyBackups"] = "2" }, dataDir: folder.Path, time: time);
        var backups = Path.Combine(folder.Path, DailyBackup.Folder);
        await Poll.Until(() => Task.FromResult(Copies(backups).SequenceEqual(["maker-2026-03-01.db"])), TimeSpan.FromSeconds(20), "no copy at start");

        // Added only once the first copy has been seen, so the copy of 2 March is the first that
        // can hold this request, as the last assertion checks.
        await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false);
        time.Advance(TimeSpan.FromDays(1));
        await Poll.Until(() => Task.FromResult(Copies(backups).SequenceEqual(["maker-2026-03-01.db", "maker-2026-03-02.db"])), TimeSpan.FromSeconds(20), "no second copy");
        // With a limit of 2, the third copy, of 3 March, must push out the one of 1 March.
        time.Advance(TimeSpan.FromDays(1));
        await Poll.Until(() => Task.FromResult(Copies(backups).SequenceEqual(["maker-2026-03-02.db", "maker-2026-03-03.db"])), TimeSpan.FromSeconds(20), "the oldest copy was kept");

        Assert.Equal([Withdrawals.Txid(1)], await StopTests.StoredTxids(Path.Combine(backups, "maker-2026-03-02.db")));
    }

    /// <summary>
    /// The first case points at a folder that is never created and expects exit code 3. The second
    /// names PostgreSQL and expects code 2, with a reason about the engine and not about a failed
    /// connection.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "There is no database at")]
    [InlineData(true, 2, "the data is on PostgreSQL, so back it up with pg_dump")]
    public async Task A_backup_that_cannot_be_made_ends_with_a_reason(bool postgres, int code, string reason)
    {
        using var folder = new TempFolder();
        string[] engine = postgres ? ["--postgres", "Host=127.0.0.1;Port=1;Username=nobody"] : [];
        var (exit, output) = await ServerProcess.RunToEnd(folder.Path, ["--data-dir", Path.Combine(folder.Path, "empty"), "--backup", Path.Combine(folder.Path, "copy.db"), .. engine]);
        Assert.Equal(code, exit);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder.Path, "copy.db")));
    }

    [Fact]
    public void Daily_backups_asked_of_postgres_stop_the_start_naming_pg_dump()
    {
        // The refusal comes from Build, so the settings are rejected before any server runs.
        var refused = Assert.Throws<MakerSettingsException>(() =>
            MakerApp.Build([], new Dictionary<string, string?> { ["Postgres"] = "Host=127.0.0.1;Username=maker", ["DailyBackups"] = "7" }));
        Assert.Equal("DailyBackups copies the SQLite database; the data is on PostgreSQL, so back it up with pg_dump.", refused.Message);
    }

    /// <summary>
    /// An absent folder counts as empty, so polling can begin before the first copy exists. Ordinal
    /// order is date order here, because the names carry year, month and day with leading zeros.
    /// </summary>
    private static string[] Copies(string folder) =>
        Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];
}
