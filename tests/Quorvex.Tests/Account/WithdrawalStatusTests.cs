/*
 * Drives a whole game against a status server and checks what it asks about delivered withdrawals,
 * when it asks, and how the answers change the saved requests and the balance. Delivered makes the
 * withdrawals and hands back the game, its clock and the transaction numbers; Restart opens the
 * same save as a later run would. Tests that reopen prefs.json shut the earlier game down first.
 * Two kinds of time are moved separately: FixedTime is the wall clock, and the seconds passed to
 * Frames drive rounds and deadlines. A round is reached by moving both by three minutes.
 */
using app;
using Quorvex.Contract;
using Quorvex.Storage;

namespace Quorvex.Tests.Account;

/// <summary>How the game asks after its delivered requests, against a server whose answers the test sets, on clocks the test moves.</summary>
public sealed class WithdrawalStatusTests
{
    private static readonly DateTimeOffset Start = new(2024, 2, 5, 15, 7, 0, TimeSpan.Zero);

    /// <summary>A game on <paramref name="folder"/>'s save whose six withdrawals the relay already took.</summary>
    private static (TestGame Game, FixedTime Clock, string[] Txids) Delivered(TempFolder folder, StatusServer server, int count = 6)
    {
        // 5,000 TRX covers the six withdrawals of 100 and leaves 4,400. UntilRequestsEnd after
        // each one lets its delivery finish before the next begins, so the posts and txids stand
        // in the same order.
        var clock = new FixedTime(Start);
        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json"), time: clock), server.Settings, time: clock).SignedIn(5_000).Start().UntilRequestsEnd();
        var txids = new string[count];
        for (var i = 0; i < count; i++)
        {
            game.Withdraw("100").UntilRequestsEnd();
            txids[i] = game.TransactionNumber;
        }
        // The question counts in the tests rest on each post having reached Delivered, so a failed
        // delivery stops here rather than as a puzzling count later.
        Assert.All(game.Prefs.Posts, p => Assert.Equal(StoredPost.Delivered, p.State));
        return (game, clock, txids);
    }

    /// <summary>
    /// The same clock goes into both the store and the game, so time runs on from the first game
    /// instead of starting over.
    /// </summary>
    private static TestGame Restart(TempFolder folder, StatusServer server, FixedTime clock) =>
        new TestGame(PreferenceStore.Open(folder.File("prefs.json"), time: clock), server.Settings, time: clock).Start();

    [Fact]
    public async Task At_start_four_questions_at_most_go_at_once_each_request_is_asked_once_a_minute_and_the_rounds_come_every_few_minutes()
    {
        using var folder = new TempFolder();
        await using var server = await StatusServer.Start();
        var (game, clock, txids) = Delivered(folder, server);
        game.Engine.Shutdown();
        // Delivering the requests asked nothing by itself; the first questions come from the
        // restart.
        Assert.Equal(0, server.Questions);

        server.Hold();
        var restarted = Restart(folder, server, clock);
        // The answers are held, so the four stay open and can be counted. The wait is in real
        // time, as the questions have to travel to the server.
        await Poll.Until(() => Task.FromResult(server.InFlight == 4), TimeSpan.FromSeconds(20), "four questions never arrived");
        // More frames give a fifth question the chance to go. The count staying at 4 shows the
        // cap, not merely a slow start.
        restarted.Frames(3);
        Assert.Equal((4, 4), (server.Questions, restarted.Main.Schedule.InFlight));
        server.Release();
        // The places set free go to the two requests still waiting, 4 + 2 = 6, with one question
        // for each number.
        restarted.FramesUntil(() => server.Questions == 6).UntilRequestsEnd();
        Assert.All(txids, t => Assert.Equal(1, server.Asked[t]));

        // The profile opening again within the minute asks nothing; a minute later it asks each once more.
        restarted.Main.AskAfterWithdrawals();
        restarted.UntilRequestsEnd();
        Assert.Equal(6, server.Questions);
        // The limit runs on the wall clock, and exactly one minute is enough: 6 + 6 = 12.
        clock.Advance(TimeSpan.FromMinutes(1));
        restarted.Main.AskAfterWithdrawals();
        restarted.UntilRequestsEnd();
        Assert.Equal(12, server.Questions);

        // The round: three minutes of the game's clock later, every request again; none once all are settled.
        clock.Advance(TimeSpan.FromMinutes(3));
        // One frame of 180 seconds brings the round due, and the clock's three minutes put the
        // requests past their one-minute limit: 12 + 6 = 18.
        restarted.Frames(1, 3 * 60).UntilRequestsEnd();
        Assert.Equal(18, server.Questions);
        foreach (var txid in txids)
        {
            server.Settle(txid, WithdrawalStatus.Paid, "sent");
        }
        // This round fetches the settled answers, 18 + 6 = 24. The later round and the direct call
        // find no delivered post left, so the count stays there.
        clock.Advance(TimeSpan.FromMinutes(3));
        restarted.Frames(1, 3 * 60).UntilRequestsEnd();
        Assert.All(restarted.Prefs.Posts, p => Assert.Equal(StoredPost.Paid, p.State));
        clock.Advance(TimeSpan.FromMinutes(3));
        restarted.Frames(1, 3 * 60).UntilRequestsEnd();
        restarted.Main.AskAfterWithdrawals();
        restarted.UntilRequestsEnd();
        Assert.Equal(24, server.Questions);
    }

    [Fact]
    public async Task A_request_the_server_does_not_know_waits_for_a_day_then_reads_unknown_and_a_later_answer_mends_it()
    {
        using var folder = new TempFolder();
        await using var server = await StatusServer.Start();
        var (game, clock, txids) = Delivered(folder, server, count: 1);
        // Another instance behind the balancer, say, that has not got the request yet: the server now says 404.
        await using var other = await StatusServer.Start();
        game.Engine.Shutdown();
        var lagging = new TestGame(PreferenceStore.Open(folder.File("prefs.json"), time: clock), server.Settings with { MakerServer = other.BaseAddress }, time: clock)
            .Start().UntilRequestsEnd();
        var line = $"Feb 5, 2024 · 100 TRX · TXID #{txids[0]} · ";
        Assert.Equal(line + "Waiting", lagging.Main.withdrawalLines[0].Text);
        // The clock has not moved since Start, so the first 404 is stamped with that very time.
        Assert.Equal(Start, lagging.Prefs.Posts[0].MissingSince);

        // The day counts from the first 404, across a restart.
        clock.Advance(TimeSpan.FromHours(23));
        // This asks again at 23 hours and meets another 404. Had that moved MissingSince on, the
        // restart an hour later would count one hour instead of 24 and still read Waiting.
        lagging.Frames(1, 3 * 60).UntilRequestsEnd();
        Assert.Equal(line + "Waiting", lagging.Main.withdrawalLines[0].Text);
        lagging.Engine.Shutdown();
        clock.Advance(TimeSpan.FromHours(1));
        var later = new TestGame(PreferenceStore.Open(folder.File("prefs.json"), time: clock), server.Settings with { MakerServer = other.BaseAddress }, time: clock)
            .Start().UntilRequestsEnd();
        Assert.Equal(line + "Unknown to the maker", later.Main.withdrawalLines[0].Text);
        later.Engine.Shutdown();

        // The server that has it answers: waiting again, and the 404's day forgotten.
        clock.Advance(TimeSpan.FromMinutes(1));
        var mended = Restart(folder, server, clock).UntilRequestsEnd();
        Assert.Equal(line + "Waiting", mended.Main.withdrawalLines[0].Text);
        Assert.Null(mended.Prefs.Posts[0].MissingSince);
    }

    [Fact]
    public async Task Failures_change_nothing_and_a_429_holds_every_question_for_its_retry_after()
    {
        using var folder = new TempFolder();
        await using var server = await StatusServer.Start();
        var (game, clock, txids) = Delivered(folder, server, count: 2);
        var line = game.Main.withdrawalLines[0].Text;

        foreach (var status in new[] { 500, 503, 400, 401 })
        {
            server.Override = (status, 0);
            // Without a fresh minute the per-request limit would hold the questions back, and the
            // check would pass without a failure ever being met.
            clock.Advance(TimeSpan.FromMinutes(1));
            game.Main.AskAfterWithdrawals();
            game.UntilRequestsEnd();
            Assert.Equal((line, StoredPost.Delivered), (game.Main.withdrawalLines[0].Text, game.Prefs.Posts[1].State));
        }
        var asked = server.Questions;

        // Both requests are past their minute and fit within the cap of four, so both questions go
        // out and the count grows by two before the hold of 120 seconds applies.
        server.Override = (429, 120);
        clock.Advance(TimeSpan.FromMinutes(1));
        game.Main.AskAfterWithdrawals();
        game.UntilRequestsEnd();
        Assert.Equal(asked + 2, server.Questions);
        server.Override = default;
        server.Settle(txids[1], WithdrawalStatus.Rejected, "no");
        // 119 seconds is past the one-minute limit but one short of the 120 asked for, so only the
        // hold explains the silence. The next second ends it, and both requests are asked again.
        clock.Advance(TimeSpan.FromSeconds(119));
        game.Main.AskAfterWithdrawals();
        game.UntilRequestsEnd();
        Assert.Equal(asked + 2, server.Questions);
        clock.Advance(TimeSpan.FromSeconds(1));
        game.Main.AskAfterWithdrawals();
        game.UntilRequestsEnd();
        Assert.Equal(asked + 4, server.Questions);
        Assert.Equal(StoredPost.Rejected, game.Prefs.Posts[1].State);
        // 5,000 less two withdrawals of 100 is 4,800, and the rejected one comes back: 4,900.
        Assert.Equal(4_900m, game.Balance);
    }

    [Fact]
    public async Task A_question_the_server_takes_and_never_answers_fails_at_its_deadline_and_frees_its_place()
    {
        using var folder = new TempFolder();
        await using var server = await StatusServer.Start();
        var (game, clock, txids) = Delivered(folder, server);
        game.Engine.Shutdown();

        server.Hold();
        var restarted = Restart(folder, server, clock);
        await Poll.Until(() => Task.FromResult(server.InFlight == 4), TimeSpan.FromSeconds(20), "four questions never arrived");
        var balance = restarted.Balance;
        // The deadline runs on frame time, so the wall clock stays still here. One second short of
        // it, the four still hold their places.
        restarted.Frames(1, StatusQuestion.DeadlineSeconds - 1);
        Assert.Equal(4, restarted.Main.Schedule.InFlight);

        // At the deadline the four fail, changing nothing, and the two left go in their places.
        restarted.Frames(1, 1).FramesUntil(() => server.Questions == 6);
        // The last two questions left after the first four, so they need a full deadline of their
        // own.
        restarted.Frames(1, StatusQuestion.DeadlineSeconds).FramesUntil(() => restarted.Main.Schedule.InFlight == 0);
        Assert.All(restarted.Prefs.Posts, p => Assert.Equal(StoredPost.Delivered, p.State));
        Assert.Equal(balance, restarted.Balance);

        // The next round asks every request again, and an answer now lands.
        server.Release();
        server.Settle(txids[0], WithdrawalStatus.Paid, "sent");
        clock.Advance(TimeSpan.FromMinutes(3));
        restarted.Frames(1, 3 * 60).FramesUntil(() => restarted.Prefs.Posts[0].State == StoredPost.Paid).UntilRequestsEnd();
        // Six questions that timed out and six from this round make 12, so a failed question does
        // not take its request out of later rounds.
        Assert.Equal(12, server.Questions);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    public async Task An_answer_is_kept_on_the_frames_thread_and_written_off_it_in_one_save(int status)
    {
        using var folder = new TempFolder();
        await using var server = await StatusServer.Start();
        var (game, clock, txids) = Delivered(folder, server, count: 1);
        server.Settle(txids[0], WithdrawalStatus.Rejected, "no");
        // A status of 0 leaves the server to answer from what Settle recorded, while 404 overrides
        // that record. One setup thus gives either a rejection or a missing request.
        server.Override = (status == 200 ? 0 : status, 0);
        game.Engine.Shutdown();
        var frames = Environment.CurrentManagedThreadId;
        var writers = new System.Collections.Concurrent.ConcurrentQueue<int>();
        // Set after Shutdown, so only saves from here on are counted, each leaving the id of the
        // thread that replaces the file.
        game.Prefs.BeforeReplace = () => writers.Enqueue(Environment.CurrentManagedThreadId);

        clock.Advance(TimeSpan.FromMinutes(1));
        game.Main.AskAfterWithdrawals();
        // The end of the request is not enough to wait for: the save goes on off the frames'
        // thread, so the test also waits until nothing is being written or pending.
        game.UntilRequestsEnd().FramesUntil(() => !game.Prefs.Saving && !game.Prefs.HasPendingWrites);

        Assert.Single(writers);
        Assert.DoesNotContain(frames, writers);
        var saved = PreferenceStore.Open(folder.File("prefs.json"));
        if (status == 200)
        {
            // Read back from disk after a single save, which shows that the state, the returned
            // flag and the balance were written together: 5,000 - 100 + 100 = 5,000.
            Assert.Equal((StoredPost.Rejected, true, Trx.Units(5_000)), (saved.Posts[0].State, saved.Posts[0].Returned, saved.GetWhole(SavedKeys.Balance)));
        }
        else
        {
            Assert.Equal((StoredPost.Delivered, clock.GetUtcNow()), (saved.Posts[0].State, saved.Posts[0].MissingSince));
        }
    }

    [Fact]
    public async Task Requests_an_earlier_version_left_refused_or_rejected_come_back_once_at_the_first_start_with_a_notice()
    {
        using var folder = new TempFolder();
        // The saved 1,000,000 units are 10 TRX. Three posts are marked as not returned, 120 + 150
        // + 100 = 370, which makes 380; the 200 TRX post was already given back and must not be
        // added again.
        await File.WriteAllTextAsync(folder.File("prefs.json"), """
            {"format": 3, "values": {"IsRegister": {"int": 1}, "IsRules": {"int": 1}, "balbit": {"whole": 1000000}},
             "outbox": [{"fields": [{"name": "coins", "value": "120 TRX"}, {"name": "miner", "value": "SN: TXID #444444444666666666<br>M1: 0"}], "state": "rejected", "note": "no.", "returned": false},
                        {"fields": [{"name": "coins", "value": "150 TRX"}, {"name": "miner", "value": "SN: TXID #111111111333333333<br>M1: 0"}], "state": "refused", "reason": "Refused: no.", "returned": false},
                        {"fields": [{"name": "coins", "value": "100 TRX"}, {"name": "miner", "value": "SN: TXID #222222222444444444<br>M1: 0"}], "state": "refused", "reason": "Refused: no.", "returned": false},
                        {"fields": [{"name": "coins", "value": "200 TRX"}, {"name": "miner", "value": "SN: TXID #333333333555555555<br>M1: 0"}], "state": "refused", "reason": "Refused: no.", "returned": true}]}
            """);
        await using var server = await StatusServer.Start();

        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json")), server.Settings).Start().UntilRequestsEnd();
        Assert.Equal(380m, game.Balance);
        Assert.Equal("3 refused or rejected withdrawals came back to your balance: 370 TRX.", game.Main.Xfailed.Text);
        Assert.Equal("100 TRX · TXID #222222222444444444 · Refused, amount returned: Refused: no.", game.Main.withdrawalLines[1].Text);
        game.Engine.Shutdown();

        // The returned flags were saved along with the balance, so a second start adds nothing and
        // shows no notice. Refused and rejected posts raise no question either.
        var again = new TestGame(PreferenceStore.Open(folder.File("prefs.json")), server.Settings).Start().UntilRequestsEnd();
        Assert.Equal((380m, ""), (again.Balance, again.Main.Xfailed.Text));
        Assert.Equal(0, server.Questions);
    }
}
