/*
 * Plays whole exchanges between TestGame and a running maker server and checks both ends: the
 * game's labels, balance and outbox, and the requests in the server's store. UntilRequestsEnd
 * follows each step that sends something, so the answers are in before anything is asserted.
 * Frames(1, 5 * 60) lets five minutes of game time pass, which is what makes the outbox try again.
 * The cap test also puts server and game on separate fake clocks, which it has to move itself.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Maker.Tests;

/// <summary>The game's own HTTP client and outbox against the real maker server.</summary>
public sealed class GameRoadTests
{
    [Fact]
    public async Task The_game_shows_the_servers_texts_and_a_new_text_from_its_next_start()
    {
        await using var server = await MakerServer.Start();
        var game = TestGame.Against(server.BaseAddress).Start().UntilRequestsEnd();
        Assert.Equal(DefaultTexts.Rules, game.Main.readfirst.Text);
        Assert.Equal(DefaultTexts.WithdrawalInfo, game.Main.WDinfo.Text);
        using (var served = await new HttpClient().GetAsync(server.At(TextPaths.Rules)))
        {
            // The charset must be declared, as the texts may hold letters beyond ASCII, like the
            // rules set below.
            Assert.Equal("text/plain; charset=utf-8", served.Content.Headers.ContentType!.ToString());
        }

        const string rules = "Neue Regeln · правила\n\n1. Be kind.";
        // The empty text is a value of its own: the next game must show an empty label, not the
        // default text.
        await server.Store.SetTexts(new Dictionary<string, string> { [TextNames.Rules] = rules, [TextNames.WithdrawalInfo] = "" });
        // A fresh game is needed because the texts are fetched at the start; the first one would
        // go on showing the old rules.
        var next = TestGame.Against(server.BaseAddress).Start().UntilRequestsEnd();
        Assert.Equal(rules, next.Main.readfirst.Text);
        Assert.Equal("", next.Main.WDinfo.Text);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_withdrawal_is_stored_once_even_when_the_game_posts_it_twice(StorageEngine engine)
    {
        await using var server = await MakerServer.Start(engine);
        // The e-mail and wallet hold spaces, "&", "+", "=" and "/", which form encoding must
        // escape, and letters beyond ASCII. The assertions below expect them back unchanged.
        var game = TestGame.Against(server.BaseAddress).SignedIn(500, email: "ada lovelace & co@exämple.com", wallet: "T wallet+&=/ü").Start();
        game.Prefs.SetWhole("m3", 2);
        // Typed with a leading zero, yet it must arrive as the amount 150 and the text "150 TRX".
        game.Withdraw("0150").UntilRequestsEnd();
        // Sends the same withdrawal again under the same transaction number, by which the server
        // must recognise it.
        game.Main.SentEmailButton();
        game.UntilRequestsEnd();

        var page = await server.Store.ListRequests(null, 1, 50);
        var request = Assert.Single(page.Requests);
        Assert.Equal(game.TransactionNumber, request.Form.TransactionNumber);
        Assert.Equal(150, request.Form.Amount);
        Assert.Equal("150 TRX", request.Form.AmountText);
        Assert.Equal("ada lovelace & co@exämple.com", request.Form.Email);
        Assert.Equal("T wallet+&=/ü", request.Form.Wallet);
        Assert.Equal(MailForm.SenderText, request.Form.Sender);
        // M3 carries the 2 set in the saved values above, and the other counters are 0.
        Assert.Equal($"{MailForm.SummaryStart}{game.TransactionNumber}<br>M1: 0<br>M2: 0<br>M3: 2<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 0 coins", request.Form.Summary);
        Assert.Equal(RequestState.New, request.State);
        Assert.Empty(game.Main.MailOutbox.Posts);
    }

    [Fact]
    public async Task A_request_over_the_days_cap_waits_in_the_outbox_until_its_Retry_After_and_is_taken_the_next_day()
    {
        // At 22:00 UTC the next day is two hours off, which is the wait the server's answer must
        // give.
        var start = new DateTimeOffset(2026, 3, 4, 22, 0, 0, TimeSpan.Zero);
        var serverClock = new FakeTimeProvider(start);
        var gameClock = new FakeTimeProvider(start);
        // With a cap of 1, the withdrawal of 150 uses up the day and the one of 120 is turned
        // away.
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["Limits:RequestsPerDay"] = "1" }, time: serverClock);
        var game = new TestGame(settings: TestGame.Unreachable with { MakerServer = server.BaseAddress, MailRelay = server.BaseAddress }, time: gameClock)
            .SignedIn(500).Start().UntilRequestsEnd();
        game.Withdraw("150").UntilRequestsEnd();
        game.Withdraw("120").UntilRequestsEnd();

        // A 429 is no refusal: the post waits, and the 5-minute passes leave it alone until the two hours are over.
        var waiting = Assert.Single(game.Main.MailOutbox.Posts);
        Assert.Null(waiting.Refusal);
        // The waiting time is kept as a moment, 22:00 plus two hours, and not as a number of
        // tries.
        Assert.Equal(start + TimeSpan.FromHours(2), waiting.NotBefore);
        Assert.Equal($"Mar 4, 2026 · 120 TRX · TXID #{game.TransactionNumber} · Waiting to reach the maker: This wallet or e-mail address has filed its 1 request for today; the next is taken from 00:00 UTC.",
            game.Main.withdrawalLines[0].Text);
        // Only the game's clock moves, enough to make an outbox pass due while the post is still
        // too early. The unchanged NotBefore and the server's total of 1 show that the post was
        // left alone.
        gameClock.Advance(TimeSpan.FromMinutes(5));
        game.Frames(1, 5 * 60).UntilRequestsEnd();
        Assert.Equal(start + TimeSpan.FromHours(2), Assert.Single(game.Main.MailOutbox.Posts).NotBefore);
        Assert.Equal(1, (await server.Store.ListRequests(null, 1, 10)).Total);

        // Both clocks must move: the server's reaches 00:00 and opens a new day for the cap, and
        // the game's reaches 00:05, past NotBefore.
        serverClock.Advance(TimeSpan.FromHours(2));
        gameClock.Advance(TimeSpan.FromHours(2));
        game.Frames(1, 5 * 60).UntilRequestsEnd();
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Equal(2, (await server.Store.ListRequests(null, 1, 10)).Total);
        // The line keeps the day of the withdrawal, 4 March, although the server took it on the
        // 5th. "Waiting" without a reason now means waiting for the maker's decision, no longer
        // for delivery.
        Assert.Equal($"Mar 4, 2026 · 120 TRX · TXID #{game.TransactionNumber} · Waiting", game.Main.withdrawalLines[0].Text);
    }

    [Fact]
    public async Task A_request_made_while_the_server_is_down_arrives_once_after_it_starts()
    {
        using var data = new TempFolder();
        var port = Ports.Free();
        var game = TestGame.Against(new Uri($"http://127.0.0.1:{port}")).SignedIn(500).Start().UntilRequestsEnd();
        // Nothing listens on the port yet, so the rules label shows the connection error. This
        // confirms that the server really was out of reach.
        Assert.Contains("refused", game.Main.readfirst.Text, StringComparison.OrdinalIgnoreCase);

        game.Withdraw("120").UntilRequestsEnd();
        Assert.Single(game.Main.MailOutbox.Posts);

        // The server has to come up on the very port the game was given at its start.
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture) }, dataDir: data.Path);
        // The outbox sends again every 5 minutes of game time; two passes must still store one request.
        game.Frames(1, 5 * 60).UntilRequestsEnd();
        Assert.Empty(game.Main.MailOutbox.Posts);
        // The outbox is already empty here; the button and the further pass must not leave a
        // second request in the store.
        game.Main.SentEmailButton();
        game.Frames(1, 5 * 60).UntilRequestsEnd();

        var request = Assert.Single((await server.Store.ListRequests(null, 1, 50)).Requests);
        Assert.Equal(game.TransactionNumber, request.Form.TransactionNumber);
        Assert.Equal(120, request.Form.Amount);
    }

    [Fact]
    public async Task A_post_an_older_game_padded_past_the_limit_is_refused_once_given_back_and_shown_on_the_profile()
    {
        await using var server = await MakerServer.Start();
        var prefs = Quorvex.Storage.PreferenceStore.InMemory();
        // Put into the saved values before the game starts, as a post left over from an earlier
        // session. Its zero-padded amount is longer than the server's limit for the field, though
        // it still reads as 150.
        prefs.AddPost(
        [
            new(MailForm.Email.Name, "ada@example.com"), new(MailForm.Sender.Name, MailForm.SenderText),
            new(MailForm.Amount.Name, "000000000000000000000000000000150 TRX"), new(MailForm.Wallet.Name, "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"),
            new(MailForm.Summary.Name, MailForm.SummaryHead(123456789, 987654321) + "<br>M1: 0"),
        ]);
        prefs.Save();

        var game = TestGame.Against(server.BaseAddress, prefs).SignedIn(500).Start().UntilRequestsEnd();
        // A second pass shows whether the refusal is handled only once.
        game.Frames(1, 5 * 60).UntilRequestsEnd();

        Assert.EndsWith("150 TRX · TXID #123456789987654321 · Refused, amount returned: Refused: field \"coins\" is longer than 32 characters.", game.Main.withdrawalLines[0].Text, StringComparison.Ordinal);
        // The starting 500 plus the returned 150. Giving the amount back again on the second pass
        // would make it 800.
        Assert.Equal(650m, game.Balance);
        Assert.Empty(game.Main.MailOutbox.Posts);
        // The saved post stays as the record behind the profile's line, while the outbox no longer
        // counts it among those to send.
        Assert.Single(prefs.Posts);
        Assert.Empty((await server.Store.ListRequests(null, 1, 50)).Requests);
    }
}
