/*
 * Checks the status a game reads by transaction number, and what that reading leaves in the store.
 * Ask plays the game over HTTP, while the tests settle requests directly through the store and
 * compare its GameContact and audit trail. A request may change freely until the game reads "paid"
 * or "rejected"; from then on Settle returns false and SettleMany passes over it. The order of
 * Settle, Advance and Ask therefore matters, and the tests that compare times use a fake clock to
 * do so exactly.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Contract;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The status a game asks for, on both engines: the answer, what it leaves out, and what it fixes on the server.</summary>
public sealed class StatusTests
{
    /// <summary>
    /// Never signs in: the status and the public texts are answered without a session.
    /// </summary>
    private static readonly HttpClient Http = new();

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_stored_request_answers_its_state_note_and_time_without_the_players_addresses_and_the_server_notes_each_ask(StorageEngine engine)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(engine, time: clock);
        var txid = Withdrawals.Txid(1);
        // The address and wallet are chosen so that traces of them, "ada" and "TWallet", can be
        // looked for in the raw answer below.
        Assert.True(await server.Store.AddRequest(Withdrawals.Form(txid, email: "ada@example.com", wallet: "TWalletOfAda"), forward: false));
        var id = (await server.Store.FindRequest(txid))!.Id;
        // The three values are when the game last asked, when it was told of a rejection, and when
        // it was told "paid".
        Assert.Equal(new GameContact(null, null, null), await server.Store.GameContactFor(id));

        clock.Advance(TimeSpan.FromMinutes(5));
        var (waiting, body) = await Ask(server, txid);
        Assert.Equal(new WithdrawalStatusAnswer(txid, "waiting", "", null), waiting);
        Assert.DoesNotContain("ada", body, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("TWallet", body, StringComparison.Ordinal);
        // Asking sets only the first time. "waiting" is not final, so the request stays open to
        // changes.
        Assert.Equal(new GameContact(clock.GetUtcNow(), null, null), await server.Store.GameContactFor(id));

        // Paid, then marked new again before the game asked: it waits again, with no settled time.
        Assert.True(await server.Store.Settle(id, RequestState.Paid, "wrong request"));
        Assert.True(await server.Store.Settle(id, RequestState.New, "on second thought"));
        // The latest note goes out even with "waiting", while the time of the earlier "paid" is
        // gone.
        Assert.Equal(new WithdrawalStatusAnswer(txid, "waiting", "on second thought", null), (await Ask(server, txid)).Answer);

        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.True(await server.Store.Settle(id, RequestState.Paid, "Sent, tx 0xabc"));
        // Taken before the clock moves on: settled at 12:10 and asked at 12:11, the answer has to
        // carry 12:10.
        var paidAt = clock.GetUtcNow();
        clock.Advance(TimeSpan.FromMinutes(1));
        var (paid, _) = await Ask(server, txid);
        Assert.Equal(new WithdrawalStatusAnswer(txid, "paid", "Sent, tx 0xabc", paidAt), paid);
        // Both the last question and the telling are at 12:11, the moment of the ask and not of
        // the settling.
        Assert.Equal(new GameContact(clock.GetUtcNow(), null, clock.GetUtcNow()), await server.Store.GameContactFor(id));
    }

    /// <summary>The game stops asking after a request once it reads "paid": a later change would never reach it.</summary>
    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Once_the_game_is_told_paid_the_request_stays_paid_whatever_the_page_sends(StorageEngine engine)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(engine, time: clock);
        var (first, second) = (Withdrawals.Txid(1), Withdrawals.Txid(2));
        await server.Store.AddRequest(Withdrawals.Form(first), forward: false);
        await server.Store.AddRequest(Withdrawals.Form(second), forward: false);
        var (one, two) = ((await server.Store.FindRequest(first))!.Id, (await server.Store.FindRequest(second))!.Id);
        Assert.True(await server.Store.Settle(one, RequestState.Paid, "Sent, tx 0xabc"));
        var paidAt = clock.GetUtcNow();
        clock.Advance(TimeSpan.FromSeconds(30));
        // This ask fixes the request: everything tried on it below has to fail.
        Assert.Equal(new WithdrawalStatusAnswer(first, "paid", "Sent, tx 0xabc", paidAt), (await Ask(server, first)).Answer);
        var toldAt = clock.GetUtcNow();

        clock.Advance(TimeSpan.FromMinutes(1));
        // Includes Paid itself with another note, so not even the note can change once the game
        // has read it.
        foreach (var state in Enum.GetValues<RequestState>())
        {
            Assert.False(await server.Store.Settle(one, state, "changed"));
        }
        // Of the two ids only the second changes, hence 1: a fixed request is passed over and does
        // not fail the batch.
        Assert.Equal(1, await server.Store.SettleMany([one, two], RequestState.Rejected, "batch"));
        var kept = (await server.Store.GetRequest(one))!;
        Assert.Equal((RequestState.Paid, "Sent, tx 0xabc"), (kept.State, kept.Note));
        Assert.Equal(RequestState.Rejected, (await server.Store.GetRequest(two))!.State);

        // Asked again (another instance of the game, say), the same answer; the first telling stays, once in the audit trail.
        Assert.Equal("paid", (await Ask(server, first)).Answer.State);
        // The last question moves on to 12:01:30, while the telling stays at 12:00:30.
        Assert.Equal(new GameContact(clock.GetUtcNow(), null, toldAt), await server.Store.GameContactFor(one));
        // Two asks were answered "paid", but only the first leaves an entry. The 150 TRX is the
        // amount of a form for which the test gives none.
        var told = Assert.Single(await server.Store.AuditTrail(requestId: one), e => e.Action == AuditActions.ToldPaid);
        Assert.Equal((AuditActions.Game, "127.0.0.1", "told paid; the game no longer asks after its 150 TRX"), (told.Account, told.Address, told.Change));
        // The second request was changed in bulk but never asked after, so nothing was told.
        Assert.DoesNotContain(await server.Store.AuditTrail(requestId: two), e => e.Action == AuditActions.ToldPaid);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Once_the_game_is_told_rejected_the_request_stays_rejected_whatever_the_page_sends(StorageEngine engine)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(engine, time: clock);
        var (first, second) = (Withdrawals.Txid(1), Withdrawals.Txid(2));
        await server.Store.AddRequest(Withdrawals.Form(first), forward: false);
        await server.Store.AddRequest(Withdrawals.Form(second), forward: false);
        var (one, two) = ((await server.Store.FindRequest(first))!.Id, (await server.Store.FindRequest(second))!.Id);

        // Rejected and marked new again before the game asked: the page may still change it.
        Assert.True(await server.Store.Settle(one, RequestState.Rejected, "wrong wallet"));
        Assert.True(await server.Store.Settle(one, RequestState.New, ""));
        Assert.True(await server.Store.Settle(one, RequestState.Rejected, "Looks automated"));
        var rejectedAt = clock.GetUtcNow();
        clock.Advance(TimeSpan.FromSeconds(30));
        // The answer carries 12:00:00, when the request was rejected, though the game asks 30
        // seconds later.
        Assert.Equal(new WithdrawalStatusAnswer(first, "rejected", "Looks automated", rejectedAt), (await Ask(server, first)).Answer);
        var toldAt = clock.GetUtcNow();

        clock.Advance(TimeSpan.FromMinutes(1));
        // Rejected itself is among the values tried, so the note is fixed together with the state.
        foreach (var state in Enum.GetValues<RequestState>())
        {
            Assert.False(await server.Store.Settle(one, state, "changed"));
        }
        Assert.Equal(1, await server.Store.SettleMany([one, two], RequestState.Paid, "batch"));
        var kept = (await server.Store.GetRequest(one))!;
        Assert.Equal((RequestState.Rejected, "Looks automated"), (kept.State, kept.Note));
        Assert.Equal(RequestState.Paid, (await server.Store.GetRequest(two))!.State);

        // Asked again, it is the same answer, and the first time it was told stays the time the amount went back, once in the audit trail.
        Assert.Equal("rejected", (await Ask(server, first)).Answer.State);
        // Here the second value is set, and the third stays null because "paid" was never told.
        Assert.Equal(new GameContact(clock.GetUtcNow(), toldAt, null), await server.Store.GameContactFor(one));
        var told = Assert.Single(await server.Store.AuditTrail(requestId: one), e => e.Action == AuditActions.AmountReturned);
        Assert.Equal((AuditActions.Game, "127.0.0.1", "told rejected; 150 TRX back in the player's balance"), (told.Account, told.Address, told.Change));
    }

    /// <summary>
    /// A number that is not stored, then forms that differ from a plain 18-digit number: 17 digits,
    /// 19 digits, a leading zero, letters, and an escaped character after or before the digits.
    /// </summary>
    public static TheoryData<string> Unknown => new()
    {
        Withdrawals.Txid(9),
        "12345678998765432",
        "1234567899876543210",
        "012345678987654321",
        "abc",
        "394310581963529304%20",
        "%E2%80%AE394310581963529304",
    };

    [Theory]
    [MemberData(nameof(Unknown))]
    public async Task Anything_not_stored_is_404_that_no_cache_may_keep(string txid)
    {
        await using var server = await MakerServer.Start();
        // One request is stored, so a 404 comes from the number asked for and not from an empty
        // store.
        await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false);
        // The path is joined by hand so that the escapes go out as written in the rows above.
        using var answer = await Http.GetAsync(server.At(WithdrawalStatus.PathStart + txid));
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // A cache must check with the server before it reuses this answer, so a request stored
        // later is not hidden behind an old 404.
        Assert.Equal("no-cache", answer.Headers.CacheControl?.ToString());
        Assert.Equal("No request is stored under this transaction number.\n", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Questions_count_against_the_addresses_text_reads_and_one_over_waits_for_its_retry_after()
    {
        // Two reads at once, then one more per minute: the rules text takes the first, Ask the
        // second, and the third is held. Both kinds of read draw on the same allowance.
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["Limits:TextReadBurst"] = "2", ["Limits:TextReadsPerMinute"] = "1" });
        await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(1)), forward: false);
        using (var rules = await Http.GetAsync(server.At(TextPaths.Rules)))
        {
            Assert.Equal(HttpStatusCode.OK, rules.StatusCode);
        }
        await Ask(server, Withdrawals.Txid(1));
        using var held = await Http.GetAsync(server.At(WithdrawalStatus.PathFor(Withdrawals.Txid(1))));
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        // Only a positive wait is asked for, because this server runs on the real clock and the
        // exact seconds vary.
        Assert.True(held.Headers.RetryAfter?.Delta > TimeSpan.Zero, $"Retry-After: {held.Headers.RetryAfter}");
    }

    /// <summary>
    /// Asks over the real route and checks the headers each good answer must have. It is not a
    /// neutral read: each call moves the last-asked time, and the first to read "paid" or
    /// "rejected" fixes the request. The raw body is returned too, so a test can look for what must
    /// not be in it.
    /// </summary>
    private static async Task<(WithdrawalStatusAnswer Answer, string Body)> Ask(MakerServer server, string txid)
    {
        using var answer = await Http.GetAsync(server.At(WithdrawalStatus.PathFor(txid)));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json; charset=utf-8", answer.Content.Headers.ContentType?.ToString());
        Assert.Equal("no-cache", answer.Headers.CacheControl?.ToString());
        var body = await answer.Content.ReadAsStringAsync();
        var read = WithdrawalStatus.Read(body, txid);
        // When the body cannot be read as an answer for this number, the reason becomes the
        // failure message.
        Assert.True(read.Answer is not null, read.Reason);
        return (read.Answer, body);
    }
}
