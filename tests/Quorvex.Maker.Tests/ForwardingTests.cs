using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>Forwarding each request to the maker's mailbox through a real SMTP conversation on loopback.</summary>
public sealed class ForwardingTests
{
    [Fact]
    public async Task A_request_taken_while_the_mail_server_is_down_is_mailed_once_when_it_comes_up()
    {
        var port = FreePort();
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>
        {
            ["Smtp:Host"] = "127.0.0.1",
            ["Smtp:Port"] = port.ToString(CultureInfo.InvariantCulture),
            ["Smtp:Security"] = "None",
            ["Smtp:From"] = "server@maker.example",
            ["Smtp:To"] = "maker@maker.example",
            ["Smtp:RetrySeconds"] = "1",
        });
        var game = TestGame.Against(server.BaseAddress).SignedIn(400).Start().UntilRequestsEnd();
        game.Withdraw("160").UntilRequestsEnd();
        Assert.Empty(game.Main.MailOutbox.Posts);

        // The mail server is down: the request is stored and its mail waits, tried again every second.
        var request = (await server.Store.FindRequest(game.TransactionNumber))!;
        await WaitFor(async () => await server.Store.WaitingMailFor(request.Id) is { Attempts: >= 2 });
        Assert.Equal(1, await server.Store.WaitingMails());

        await using var smtp = LoopbackSmtp.Start(port);
        await WaitFor(async () => await server.Store.WaitingMails() == 0);
        // Another pass or two after it was sent must not send it again.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        var mail = Assert.Single(smtp.Messages);
        Assert.Contains($"Subject: Withdrawal request TXID #{game.TransactionNumber}: 160 TRX", mail, StringComparison.Ordinal);
        Assert.Contains("E-mail: ada@example.com", mail, StringComparison.Ordinal);
        Assert.Contains("M1: 0\nM2: 0", mail, StringComparison.Ordinal);
        Assert.NotNull((await server.Store.FindRequest(game.TransactionNumber))!.MailedAt);
    }

    private static async Task WaitFor(Func<Task<bool>> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!await done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The condition did not hold in time.");
            }
            await Task.Delay(50);
        }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
