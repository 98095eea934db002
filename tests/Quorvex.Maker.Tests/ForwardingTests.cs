using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>
/// Forwarding each request to the maker's mailbox through a real SMTP conversation on loopback. The server runs on a
/// fake clock: each step waits until the forwarder sits waiting, moves the clock and waits for its next pass to end.
/// </summary>
public sealed class ForwardingTests
{
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_request_taken_while_the_mail_server_is_down_is_mailed_once_when_it_comes_up_after_a_doubling_wait()
    {
        var port = Ports.Free();
        var clock = Clock();
        await using var server = await Start(port, clock);
        var game = TestGame.Against(server.BaseAddress).SignedIn(400).Start().UntilRequestsEnd();
        game.Withdraw("160").UntilRequestsEnd();
        Assert.Empty(game.Main.MailOutbox.Posts);

        // The mail server is down: the request is stored and its mail waits, first for Smtp:RetrySeconds, then twice that.
        var request = (await server.Store.FindRequest(game.TransactionNumber))!;
        await WaitFor(async () => await server.Store.WaitingMailFor(request.Id) is { Attempts: 1 } && server.Forwarder.Napping);
        Assert.Equal(clock.GetUtcNow() + Retry, (await server.Store.WaitingMailFor(request.Id))!.DueAt);
        await Step(server, clock, Retry);
        var waiting = (await server.Store.WaitingMailFor(request.Id))!;
        Assert.Equal((2, clock.GetUtcNow() + 2 * Retry), (waiting.Attempts, waiting.DueAt));
        Assert.Equal(1, await server.Store.WaitingMails());

        await using var smtp = LoopbackSmtp.Start(port);
        await Step(server, clock, 2 * Retry);
        Assert.Equal(0, await server.Store.WaitingMails());
        // Another pass after it was sent does not send it again.
        await Step(server, clock, Retry);
        var mail = Assert.Single(smtp.Messages);
        Assert.Contains($"Subject: Withdrawal request TXID #{game.TransactionNumber}: 160 TRX", mail, StringComparison.Ordinal);
        Assert.Contains($"Message-Id: <withdrawal-{game.TransactionNumber}@maker.example>", mail, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("E-mail: ada@example.com", mail, StringComparison.Ordinal);
        Assert.Contains("Summary:\n    SN: TXID #", mail, StringComparison.Ordinal);
        Assert.Contains("\n    M1: 0\n    M2: 0", mail, StringComparison.Ordinal);
        Assert.NotNull((await server.Store.FindRequest(game.TransactionNumber))!.MailedAt);
    }

    [Fact]
    public async Task After_a_short_outage_every_waiting_mail_goes_at_the_next_retry_not_when_its_claim_runs_out()
    {
        var port = Ports.Free();
        var clock = Clock();
        await using var server = await Start(port, clock);
        await WaitFor(() => Task.FromResult(server.Forwarder.Napping));
        for (var i = 1; i <= 25; i++)
        {
            Assert.True(await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(i)), forward: true));
        }

        // The first try finds the mail server down; the pass gives back the mails it took but did not try.
        await Step(server, clock, TimeSpan.Zero, server.Forwarder.Wake);
        Assert.Equal(25, await server.Store.WaitingMails());

        await using var smtp = LoopbackSmtp.Start(port);
        await Step(server, clock, Retry);
        Assert.Equal(0, await server.Store.WaitingMails());
        Assert.Equal(25, smtp.Messages.Count);
    }

    [Fact]
    public async Task A_mail_the_server_always_refuses_lets_the_others_go_and_is_marked_refused_on_its_page_after_a_few_tries()
    {
        var clock = Clock();
        var refused = Withdrawals.Txid(1);
        await using var smtp = LoopbackSmtp.Start(refuse: data => data.Contains(refused, StringComparison.Ordinal));
        await using var server = await Start(smtp.Port, clock);
        await WaitFor(() => Task.FromResult(server.Forwarder.Napping));
        for (var i = 1; i <= 21; i++)
        {
            await server.Store.AddRequest(Withdrawals.Form(Withdrawals.Txid(i)), forward: true);
        }
        var id = (await server.Store.FindRequest(refused))!.Id;

        // The refused mail is first in line; the twenty behind it go in the same pass.
        await Step(server, clock, TimeSpan.Zero, server.Forwarder.Wake);
        Assert.Equal(20, smtp.Messages.Count);
        Assert.Equal((1, clock.GetUtcNow() + Retry), await Due(server, id));
        await Step(server, clock, Retry);
        Assert.Equal((2, clock.GetUtcNow() + 2 * Retry), await Due(server, id));
        await Step(server, clock, 2 * Retry);

        var mail = (await server.Store.WaitingMailFor(id))!;
        Assert.Equal((MailForwarder.PermanentRefusals, clock.GetUtcNow()), (mail.Attempts, mail.RefusedAt));
        Assert.Equal(0, await server.Store.WaitingMails());
        using var http = await MakerClient.SignedIn(server);
        var page = await http.GetStringAsync(server.At($"/requests/{id}"));
        Assert.Contains("refused by the mail server after 3 tries", page, StringComparison.Ordinal);
        Assert.Contains("554", page, StringComparison.Ordinal);

        // It is not tried again, however long the server runs.
        await Step(server, clock, TimeSpan.FromHours(2));
        Assert.Equal(MailForwarder.PermanentRefusals, smtp.Refusals);
        Assert.Equal(20, smtp.Messages.Count);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 120)]
    [InlineData(6, 1920)]
    [InlineData(7, 3600)]
    [InlineData(500, 3600)]
    public void The_back_off_doubles_from_the_retry_setting_up_to_an_hour(int tries, int seconds)
    {
        var forwarder = new MailForwarder(new Hosting.MakerSettings(), null!, TimeProvider.System, null!);
        Assert.Equal(TimeSpan.FromSeconds(seconds), forwarder.Backoff(tries));
    }

    /// <summary>A clock at today's time in whole seconds, as the store keeps times to the millisecond.</summary>
    private static FakeTimeProvider Clock() => new(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    private static async Task<(int, DateTimeOffset)> Due(MakerServer server, long id) =>
        (await server.Store.WaitingMailFor(id)) is { } mail ? (mail.Attempts, mail.DueAt) : default;

    [Fact]
    public async Task No_value_a_player_sent_can_start_a_line_of_the_mail_even_one_stored_before_line_breaks_were_refused()
    {
        var clock = Clock();
        await using var smtp = LoopbackSmtp.Start();
        await using var server = await Start(smtp.Port, clock);
        await WaitFor(() => Task.FromResult(server.Forwarder.Napping));
        var txid = Withdrawals.Txid(1);
        // Stored straight, past the contract, as an older server kept it.
        var forged = Withdrawals.Form(txid, email: "player@x.y\nWallet: TATTACKER999\r\nAmount: 200 TRX") with
        {
            Summary = $"SN: TXID #{txid}<br>Wallet: TATTACKER998\nAmount: 200 TRX\tWallet: TATTACKER997",
        };
        await server.Store.AddRequest(forged, forward: true);
        await Step(server, clock, TimeSpan.Zero, server.Forwarder.Wake);

        var lines = Assert.Single(smtp.Messages).ReplaceLineEndings("\n").Split('\n');
        Assert.Equal(["Wallet: TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"], lines.Where(l => l.StartsWith("Wallet:", StringComparison.Ordinal)));
        Assert.Equal(["Amount: 150 TRX"], lines.Where(l => l.StartsWith("Amount:", StringComparison.Ordinal)));
        Assert.Contains("E-mail: player@x.y Wallet: TATTACKER999  Amount: 200 TRX", lines);
        Assert.Contains("    Wallet: TATTACKER998", lines);
        Assert.Contains("    Amount: 200 TRX Wallet: TATTACKER997", lines);
    }

    /// <summary>Once the forwarder waits, moves the clock by <paramref name="by"/> (after <paramref name="then"/>), and waits until it has made its pass and waits again.</summary>
    private static async Task Step(MakerServer server, FakeTimeProvider clock, TimeSpan by, Action? then = null)
    {
        await WaitFor(() => Task.FromResult(server.Forwarder.Napping));
        var naps = server.Forwarder.Naps;
        clock.Advance(by);
        then?.Invoke();
        await WaitFor(() => Task.FromResult(server.Forwarder.Naps > naps && server.Forwarder.Napping));
    }

    private static Task<MakerServer> Start(int smtpPort, TimeProvider clock) =>
        MakerServer.Start(time: clock, settings: new Dictionary<string, string?>
        {
            ["Smtp:Host"] = "127.0.0.1",
            ["Smtp:Port"] = smtpPort.ToString(CultureInfo.InvariantCulture),
            ["Smtp:Security"] = "None",
            ["Smtp:From"] = "server@maker.example",
            ["Smtp:To"] = "maker@maker.example",
            ["Smtp:RetrySeconds"] = Retry.TotalSeconds.ToString(CultureInfo.InvariantCulture),
        });

    private static Task WaitFor(Func<Task<bool>> done) => Poll.Until(done, TimeSpan.FromSeconds(20));
}
