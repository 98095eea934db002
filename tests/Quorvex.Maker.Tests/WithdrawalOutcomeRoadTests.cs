using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Tests.Support;
using Quorvex.Storage;

namespace Quorvex.Maker.Tests;

/// <summary>The game's own outbox and questions against the real maker server, through a withdrawal's whole road both ways.</summary>
public sealed class WithdrawalOutcomeRoadTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Withdrawals_wait_one_is_rejected_on_the_page_and_comes_back_once_another_is_paid_and_each_notice_shows_once_and_a_restart_keeps_it_all()
    {
        using var folder = new TempFolder();
        var serverClock = new FakeTimeProvider(Start);
        var gameClock = new FakeTimeProvider(Start);
        await using var server = await MakerServer.Start(time: serverClock);
        TestGame Game() => new(PreferenceStore.Open(folder.File("prefs.json"), time: gameClock),
            TestGame.Unreachable with { MakerServer = server.BaseAddress, MailRelay = server.BaseAddress }, time: gameClock);

        var game = Game().SignedIn(500).Start().UntilRequestsEnd();
        game.Withdraw("150").UntilRequestsEnd();
        var rejected = game.TransactionNumber;
        game.Withdraw("100").UntilRequestsEnd();
        var paid = game.TransactionNumber;
        Assert.Equal(250m, game.Balance);
        Assert.Empty(game.Main.MailOutbox.Posts);

        // Opening the profile asks: both wait, and the maker's page shows when the game asked.
        gameClock.Advance(TimeSpan.FromMinutes(1));
        game.Main.AskAfterWithdrawals();
        game.UntilRequestsEnd();
        Assert.Equal([$"Mar 4, 2026 · 100 TRX · TXID #{paid} · Waiting", $"Mar 4, 2026 · 150 TRX · TXID #{rejected} · Waiting"], Lines(game));
        var (rejectedId, paidId) = ((await server.Store.FindRequest(rejected))!.Id, (await server.Store.FindRequest(paid))!.Id);
        Assert.Equal(serverClock.GetUtcNow(), (await server.Store.GameContactFor(rejectedId))!.AskedAt);

        // Rejected on the page: the next round brings the 150 TRX back, says so once, and the page offers no more settling.
        using var maker = await MakerClient.SignedIn(server);
        await SettleOnPage(maker, server, rejectedId, "rejected", "Looks\nautomated");
        var rejectedAt = serverClock.GetUtcNow();
        Round(game, gameClock);
        Assert.Equal(400m, game.Balance);
        Assert.Equal($"Your withdrawal of 150 TRX (TXID #{rejected}) was rejected: Looks automated", game.Main.Xfailed.Text);
        Assert.Equal($"Mar 4, 2026 · 150 TRX · TXID #{rejected} · Rejected, amount returned: Looks automated", Lines(game)[1]);
        var page = await maker.GetStringAsync(server.At($"/requests/{rejectedId}"));
        Assert.Contains("went back to the player's balance", page, StringComparison.Ordinal);
        Assert.DoesNotContain("value=\"paid\"", page, StringComparison.Ordinal);
        var stored = Assert.Single(PreferenceStore.Open(folder.File("prefs.json"), time: gameClock).Posts, p => p.State == StoredPost.Rejected);
        Assert.Equal((true, "Looks\nautomated", rejectedAt), (stored.Returned, stored.Note, stored.Settled));

        // The other is paid on the page a day later: a success notice, the rejected one untouched.
        game.Main.Xfailed.Text = "";
        serverClock.Advance(TimeSpan.FromDays(1));
        gameClock.Advance(TimeSpan.FromDays(1));
        // The session of a day ago has ended: the maker signs in again.
        using var nextDay = await MakerClient.SignedIn(server);
        await SettleOnPage(nextDay, server, paidId, "paid", "Sent, tx 0xabc");
        Round(game, gameClock);
        Assert.Equal($"Your withdrawal of 100 TRX (TXID #{paid}) was paid.", game.Main.Xsuccess.Text);
        Assert.Equal($"Mar 4, 2026 · 100 TRX · TXID #{paid} · Paid on Mar 5, 2026", Lines(game)[0]);
        Assert.Equal(("", 400m), (game.Main.Xfailed.Text, game.Balance));

        // The game asks no more after a paid request, so the page no longer offers to change it, and a settle is refused.
        var paidPage = await nextDay.GetStringAsync(server.At($"/requests/{paidId}"));
        Assert.Contains("that this request was paid, and no longer asks after it", paidPage, StringComparison.Ordinal);
        Assert.DoesNotContain("value=\"rejected\"", paidPage, StringComparison.Ordinal);
        using (var late = await nextDay.PostAsync(server.At($"/requests/{paidId}/settle"),
            new FormUrlEncodedContent([new("__RequestVerificationToken", MakerClient.Token(paidPage)), new("note", "bounced"), new("state", "rejected")])))
        {
            Assert.Equal(HttpStatusCode.Conflict, late.StatusCode);
            Assert.Contains("so it stays paid", await late.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        Assert.Equal(RequestState.Paid, (await server.Store.GetRequest(paidId))!.State);

        // Nothing more is asked or shown, this run or the next.
        game.Main.Xsuccess.Text = "";
        var asked = (await server.Store.GameContactFor(paidId))!.AskedAt;
        Round(game, gameClock);
        game.Main.AskAfterWithdrawals();
        game.UntilRequestsEnd();
        Assert.Equal(("", ""), (game.Main.Xsuccess.Text, game.Main.Xfailed.Text));
        game.Engine.Shutdown();

        var restarted = Game().Start().UntilRequestsEnd();
        Round(restarted, gameClock);
        Assert.Equal(400m, restarted.Balance);
        Assert.Equal(Lines(game), Lines(restarted));
        Assert.Equal(("", ""), (restarted.Main.Xsuccess.Text, restarted.Main.Xfailed.Text));
        Assert.Equal(asked, (await server.Store.GameContactFor(paidId))!.AskedAt);
    }

    /// <summary>A few minutes of the game's clock and of its wall clock: one round of questions, and their answers taken.</summary>
    private static void Round(TestGame game, FakeTimeProvider clock)
    {
        clock.Advance(TimeSpan.FromMinutes(3));
        game.Frames(1, 3 * 60).UntilRequestsEnd();
    }

    private static string[] Lines(TestGame game) => [.. game.Main.withdrawalLines.Select(l => l.Text).Where(t => t.Length > 0)];

    private static async Task SettleOnPage(HttpClient maker, MakerServer server, long id, string state, string note)
    {
        var page = await maker.GetStringAsync(server.At($"/requests/{id}"));
        using var answer = await maker.PostAsync(server.At($"/requests/{id}/settle"),
            new FormUrlEncodedContent([new("__RequestVerificationToken", MakerClient.Token(page)), new("note", note), new("state", state)]));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
    }
}
