/*
 * Drives the server past its limits and checks who is held, for how long and what is still stored.
 * Post sends a withdrawal request and SignIn a sign-in, both under a client address given in
 * X-Forwarded-For, which counts because Limits names loopback as a known proxy. From instead binds
 * real loopback addresses, for the test where no proxy is named. The daily caps are tested on a
 * fake clock, so that midnight comes when the test says so. Store counts at the end show that
 * refused and repeated requests left no row.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Contract;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The limits on the game's endpoints and the sign-in: one address held while another goes on, 429 with Retry-After.</summary>
public sealed class LimitTests
{
    private static readonly HttpClient Http = new();

    /// <summary>A proxy on loopback is believed, so a test can speak for any client address.</summary>
    private static Dictionary<string, string?> Limits(params (string Key, string Value)[] limits)
    {
        var settings = new Dictionary<string, string?> { ["KnownProxies"] = "127.0.0.1" };
        foreach (var (key, value) in limits)
        {
            settings["Limits:" + key] = value;
        }
        return settings;
    }

    /// <summary>
    /// The flag says whether both addresses count as one client. The IPv6 rows share a count when
    /// the first four groups agree, that is the first 64 bits: 2001:db8:1:2 matches itself whatever
    /// follows, while 2001:db8:1:3 is another client. The last row is an IPv4 address written in
    /// its IPv6-mapped form, which must count as the plain one.
    /// </summary>
    public static TheoryData<string, string, bool> AddressPairs => new()
    {
        { "203.0.113.5", "203.0.113.6", false },
        { "2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:ffff", true },
        { "2001:db8:1:2::1", "2001:db8:1:3::1", false },
        { "::ffff:203.0.113.5", "203.0.113.5", true },
    };

    [Theory]
    [MemberData(nameof(AddressPairs))]
    public async Task A_flood_of_posts_from_one_address_is_held_at_its_burst_while_another_address_goes_through(string first, string second, bool sameClient)
    {
        await using var server = await MakerServer.Start(settings: Limits(("PostsPerMinute", "1"), ("PostBurst", "3")));
        var statuses = new List<HttpStatusCode>();
        // Each i makes a new transaction number, so no post passes as a resend. The burst of 3
        // lets the first three through, and the rest are held.
        for (var i = 1; i <= 6; i++)
        {
            using var answer = await Post(server, first, i);
            statuses.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var seconds = long.Parse(answer.Headers.GetValues("Retry-After").Single(), CultureInfo.InvariantCulture);
                // At one post a minute the next place is free within 60 seconds; a wait of 0 would
                // invite an immediate retry that fails.
                Assert.InRange(seconds, 1, 60);
                Assert.StartsWith("Too many requests from your address; try again in ", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], statuses);

        using var other = await Post(server, second, 7);
        Assert.Equal(sameClient ? HttpStatusCode.TooManyRequests : HttpStatusCode.OK, other.StatusCode);
        // Three posts of the flood were stored; the seventh adds a fourth row when it comes from
        // another client.
        Assert.Equal(sameClient ? 3 : 4, (await server.Store.ListRequests(null, 1, 10)).Total);
    }

    [Fact]
    public async Task Without_a_proxy_two_loopback_addresses_are_two_clients_and_a_forwarded_header_changes_nothing()
    {
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?> { ["Limits:TextReadsPerMinute"] = "1", ["Limits:TextReadBurst"] = "2" });
        using var one = From(IPAddress.Parse("127.0.0.1"));
        using var two = From(IPAddress.Parse("127.0.0.2"));
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, server.At(TextPaths.Rules));
            // Nobody is named in KnownProxies: a client cannot pick a fresh address for each request.
            request.Headers.Add("X-Forwarded-For", $"198.51.100.{i}");
            using var answer = await one.SendAsync(request);
            statuses.Add(answer.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // The second address reads another text under the same limit and is not held, since its
        // own count is still empty.
        using var fromTwo = await two.GetAsync(server.At(TextPaths.WithdrawalInfo));
        Assert.Equal(HttpStatusCode.OK, fromTwo.StatusCode);
        // /healthz is the load balancer's, never limited.
        using var health = await one.GetAsync(server.At("/healthz"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task A_wallet_or_e_mail_over_its_daily_cap_waits_for_the_next_UTC_day_and_a_resend_is_still_taken()
    {
        // At 22:00 UTC the day has two hours left, which gives the 7200 seconds expected in
        // Retry-After below.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 4, 22, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(settings: Limits(("RequestsPerDay", "2")), time: clock);
        // The two requests come from different client addresses but share e-mail and wallet, so
        // both caps of 2 are now full.
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.1", 1, email: "a@example.com", wallet: "TW1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.2", 2, email: "a@example.com", wallet: "TW1")).StatusCode);

        // Over the wallet's cap with a fresh e-mail, and over the e-mail's cap with a fresh wallet.
        foreach (var (email, wallet) in new[] { ("c@example.com", "TW1"), ("a@example.com", "TW2") })
        {
            // Number 3 is refused both times and so never stored; that leaves it free to be taken
            // as a new request after midnight.
            using var full = await Post(server, "203.0.113.3", 3, email, wallet);
            Assert.True(HttpStatusCode.TooManyRequests == full.StatusCode, await full.Content.ReadAsStringAsync());
            Assert.Equal("7200", full.Headers.GetValues("Retry-After").Single());
            Assert.Equal("This wallet or e-mail address has filed its 2 requests for today; the next is taken from 00:00 UTC.\n", await full.Content.ReadAsStringAsync());
        }
        // The game sends a request again when it missed the answer: that is no new request.
        using var again = await Post(server, "203.0.113.3", 2, email: "a@example.com", wallet: "TW1");
        // Number 2 is already stored, so it is answered as received although its wallet and e-mail
        // are over the cap. The next post, with a fresh e-mail and wallet from the same client
        // address, shows that the cap does not follow that address.
        Assert.Equal((HttpStatusCode.OK, $"Already received: TXID #{Withdrawals.Txid(2)}.\n"), (again.StatusCode, await again.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.3", 4, email: "d@example.com", wallet: "TW4")).StatusCode);

        // Moves the clock to exactly 00:00 UTC, the first moment of the new day, when TW1 must be
        // taken again.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.3", 3, email: "c@example.com", wallet: "TW1")).StatusCode);
        // The rows are numbers 1, 2, 4 and 3; the resend of number 2 added none.
        Assert.Equal(4, (await server.Store.ListRequests(null, 1, 10)).Total);
    }

    /// <summary>The same address in another case is the same address: changing case does not get round the cap.</summary>
    [Theory]
    [Sqlite]
    [Postgres]
    public async Task An_e_mail_address_counts_toward_its_daily_cap_in_any_case(StorageEngine engine)
    {
        // The fake clock stands still at noon, so the day cannot change during the test.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(engine, Limits(("RequestsPerDay", "2")), time: clock);
        var n = 0;
        // Each post has a fresh wallet, which leaves the e-mail as the sole reason for a refusal.
        // The second group begins with Ä because folding only ASCII letters, as SQLite's built-in
        // lower does, would count its spellings apart.
        foreach (var spellings in new[] { new[] { "Ada@Example.com", "ada@example.com", "ADA@EXAMPLE.COM" }, ["Ärzte@Beispiel.de", "ärzte@beispiel.de", "ÄRZTE@BEISPIEL.DE"] })
        {
            Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.1", ++n, email: spellings[0], wallet: $"TW{n}")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await Post(server, "203.0.113.1", ++n, email: spellings[1], wallet: $"TW{n}")).StatusCode);
            using var full = await Post(server, "203.0.113.1", ++n, email: spellings[2], wallet: $"TW{n}");
            Assert.True(HttpStatusCode.TooManyRequests == full.StatusCode, $"{spellings[2]}: {full.StatusCode}");
        }
        Assert.Equal(4, (await server.Store.ListRequests(null, 1, 10)).Total);
        // The address is kept as the player wrote it.
        Assert.Equal("Ärzte@Beispiel.de", (await server.Store.FindRequest(Withdrawals.Txid(4)))!.Form.Email);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_request_stored_before_the_case_blind_count_counts_toward_its_address_in_any_case(StorageEngine engine)
    {
        // Opens the database one migration short of the latest, so a row can be stored in the
        // older layout.
        var (test, old) = await TestStore.OpenAt(engine, version: Migrations.Latest - 1);
        await using var _ = test;
        await using (var connection = await old.Open())
        await using (var tx = await connection.BeginTransactionAsync())
        {
            // Written as plain SQL, because the row has to exist before the last migration runs.
            // The mixed case in the address is what that migration must cope with.
            await Sql.Execute(tx,
                "INSERT INTO requests (txid, email, sender, amount, amount_text, wallet, summary, received_at) VALUES (@txid, 'Ada@Example.com', 'x', 150, '150 TRX', 'T1', 's', 1)",
                default, ("txid", Withdrawals.Txid(1)));
            await tx.CommitAsync();
        }
        // Reopening brings the database up to the latest version, and the store's own methods are
        // used from here on.
        var store = await test.Reopen();
        Assert.True(await store.AddRequest(Withdrawals.Form(Withdrawals.Txid(2), email: "ADA@example.COM", wallet: "T2"), forward: false));
        // T3 matches no row, so the 2 comes from the e-mail alone: the older row and the new one,
        // each in a different case. The next line turns it round: the e-mail is unknown and T2
        // finds one row. The start time of zero lets in the row received at 1.
        Assert.Equal(2, await store.RequestsSince("ada@EXAMPLE.com", "T3", DateTimeOffset.FromUnixTimeMilliseconds(0)));
        Assert.Equal(1, await store.RequestsSince("bea@example.com", "T2", DateTimeOffset.FromUnixTimeMilliseconds(0)));
    }

    [Fact]
    public async Task Sign_ins_from_new_addresses_share_one_limit_that_never_holds_an_address_that_signed_in_before()
    {
        await using var server = await MakerServer.Start(settings: Limits(("SignInsPerMinute", "3")));
        Assert.Equal(HttpStatusCode.Redirect, await SignIn(server, "203.0.113.1", MakerServer.Password));
        Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(server, "198.51.100.1", "guess 1"));
        Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(server, "198.51.100.2", "guess 2"));
        // The scan has used up the shared limit: a new address waits, even with the right password.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn(server, "198.51.100.3", "guess 3"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn(server, "192.0.2.7", MakerServer.Password));
        // The maker's own address goes through, again and again.
        for (var i = 0; i < 3; i++)
        {
            // Four sign-ins from this address exceed the limit of 3, and the shared count is
            // already spent, so a redirect here means neither holds it.
            Assert.Equal(HttpStatusCode.Redirect, await SignIn(server, "203.0.113.1", MakerServer.Password));
        }
    }

    private static async Task<HttpStatusCode> SignIn(MakerServer server, string address, string password)
    {
        // A new client for each call means that no session carries over on the client side; the
        // forwarded address is what ties one call to another.
        using var http = MakerClient.Create();
        http.DefaultRequestHeaders.Add("X-Forwarded-For", address);
        using var answer = await MakerClient.SignIn(http, server, password);
        return answer.StatusCode;
    }

    /// <summary>
    /// The number n decides the transaction number: a new n is a new request, and a repeated one is
    /// a resend. The default e-mail and wallet are the same for each call, so tests of the daily
    /// cap pass their own. The caller owns the answer.
    /// </summary>
    private static Task<HttpResponseMessage> Post(MakerServer server, string address, int n, string email = "ada@example.com", string wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE")
    {
        var txid = Withdrawals.Txid(n);
        var request = new HttpRequestMessage(HttpMethod.Post, server.At(MailForm.Path))
        {
            Content = new FormUrlEncodedContent(
            [
                new("apps", email), new("uid", MailForm.SenderText), new("coins", "150 TRX"), new("address", wallet), new("miner", $"SN: TXID #{txid}<br>M1: 0"),
            ]),
        };
        request.Headers.Add("X-Forwarded-For", address);
        return Http.SendAsync(request);
    }

    /// <summary>A client whose connections leave from <paramref name="local"/>, one of loopback's many addresses.</summary>
    private static HttpClient From(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the address the server sees; port 0 lets the
                // system choose the port.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream takes over the socket and closes it when disposed. If binding or
                // connecting fails there is no stream yet, so the catch has to close the socket
                // itself.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });
}
