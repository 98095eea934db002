using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Quorvex.Contract;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>
/// Two server instances on one PostgreSQL behind a round-robin proxy on 127.0.0.1 (their named proxy), as two
/// machines behind a load balancer: one sign-in, one inbox, one outbox, and nothing lost while one of them restarts.
/// </summary>
public sealed partial class TwoMachinesTests
{
    [Theory]
    [Postgres]
    public async Task Signed_in_through_one_instance_the_maker_marks_a_request_paid_through_the_other(StorageEngine engine)
    {
        Assert.Equal(StorageEngine.Postgres, engine);
        await using var cluster = await Cluster.Start(smtpPort: null);
        // Started together on an empty database, the two make one cookie key between them.
        Assert.Single(await cluster.Servers[0].Store.ProtectionKeys());

        using (var post = await Post(cluster.Proxy, Withdrawals.Txid(1)))
        {
            Assert.Equal(HttpStatusCode.OK, post.StatusCode);
        }
        var id = (await cluster.Servers[0].Store.FindRequest(Withdrawals.Txid(1)))!.Id;

        using var http = MakerClient.Create();
        var signInPage = await http.GetAsync(cluster.Proxy.At("/signin"));
        using var signedIn = await http.PostAsync(cluster.Proxy.At("/signin"), new FormUrlEncodedContent(
            [new("__RequestVerificationToken", MakerClient.Token(await signInPage.Content.ReadAsStringAsync())), new("password", MakerServer.Password)]));
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // The form was shown by one instance and taken by the other: the anti-forgery keys are shared.
        Assert.NotEqual(RoundRobinProxy.InstanceOf(signInPage), RoundRobinProxy.InstanceOf(signedIn));

        // The balancer alternates: the inbox is read once more when the settling post came to the sign-in's instance,
        // so the next one goes to the other, with its token from the other again.
        string? settledBy = null;
        for (var tries = 0; tries < 3 && (settledBy is null || settledBy == RoundRobinProxy.InstanceOf(signedIn)); tries++)
        {
            if (settledBy is not null)
            {
                using var inbox = await http.GetAsync(cluster.Proxy.At("/requests"));
                Assert.Equal(HttpStatusCode.OK, inbox.StatusCode);
            }
            using var details = await http.GetAsync(cluster.Proxy.At($"/requests/{id}"));
            Assert.Equal(HttpStatusCode.OK, details.StatusCode);
            using var settled = await http.PostAsync(cluster.Proxy.At($"/requests/{id}/settle"), new FormUrlEncodedContent(
                [new("__RequestVerificationToken", MakerClient.Token(await details.Content.ReadAsStringAsync())), new("state", "paid"), new("note", "sent 150 TRX")]));
            Assert.Equal(HttpStatusCode.Redirect, settled.StatusCode);
            Assert.NotEqual(RoundRobinProxy.InstanceOf(details), RoundRobinProxy.InstanceOf(settled));
            settledBy = RoundRobinProxy.InstanceOf(settled);
        }
        Assert.NotEqual(RoundRobinProxy.InstanceOf(signedIn), settledBy);
        var request = (await cluster.Servers[1].Store.FindRequest(Withdrawals.Txid(1)))!;
        Assert.Equal((RequestState.Paid, "sent 150 TRX"), (request.State, request.Note));
    }

    [Theory]
    [Postgres]
    public async Task Two_forwarders_on_one_outbox_send_each_mail_once(StorageEngine engine)
    {
        Assert.Equal(StorageEngine.Postgres, engine);
        await using var smtp = LoopbackSmtp.Start();
        await using var cluster = await Cluster.Start(smtp.Port);
        const int Count = 40;
        var served = new ConcurrentBag<string?>();
        await Parallel.ForEachAsync(Enumerable.Range(1, Count), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (n, _) =>
        {
            using var answer = await Post(cluster.Proxy, Withdrawals.Txid(n));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            served.Add(RoundRobinProxy.InstanceOf(answer));
        });
        Assert.Equal([RoundRobinProxy.Instance(0), RoundRobinProxy.Instance(1)], served.Distinct().Order());

        await WaitFor(async () => await cluster.Servers[0].Store.WaitingMails() == 0 && smtp.Messages.Count >= Count);
        var ids = smtp.Messages.Select(MessageId).ToList();
        Assert.Equal(Enumerable.Range(1, Count).Select(n => Withdrawals.Txid(n)).Order(), ids.Order());
    }

    [Theory]
    [Postgres]
    public async Task One_instance_restarted_under_load_loses_no_post_and_no_mail(StorageEngine engine)
    {
        Assert.Equal(StorageEngine.Postgres, engine);
        await using var smtp = LoopbackSmtp.Start();
        await using var cluster = await Cluster.Start(smtp.Port);
        const int Count = 300;
        var answered = new ConcurrentDictionary<int, string?>();
        var retries = 0;
        // A third is posted from the start, a third once the instance is down, a third once it is up again.
        var down = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var up = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int Phase(int n) => (n - 1) * 3 / Count;

        // Each post is sent again until it is answered 2xx, as the game's outbox does; a refusal (4xx) fails the test.
        var load = Parallel.ForEachAsync(Enumerable.Range(1, Count), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (n, _) =>
        {
            await (Phase(n) switch { 0 => Task.CompletedTask, 1 => down.Task, _ => up.Task });
            var txid = Withdrawals.Txid(n);
            while (true)
            {
                try
                {
                    using var answer = await Post(cluster.Proxy, txid);
                    if (answer.IsSuccessStatusCode)
                    {
                        answered[n] = RoundRobinProxy.InstanceOf(answer);
                        return;
                    }
                    Assert.True((int)answer.StatusCode >= 500, $"TXID {txid} refused: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
                }
                catch (HttpRequestException)
                {
                    // The connection broke off while the instance stopped: sent again.
                }
                Interlocked.Increment(ref retries);
            }
        });
        int Answered(int phase) => answered.Keys.Count(n => Phase(n) == phase);

        await WaitFor(() => Task.FromResult(Answered(0) >= Count / 6));
        await cluster.Stop(1);
        down.SetResult();
        await WaitFor(() => Task.FromResult(Answered(1) >= Count / 6));
        await cluster.StartAgain(1);
        up.SetResult();
        await load;

        // Posts met the stopped instance and were sent again; the restarted one took its share of the last third.
        Assert.True(retries > 0);
        Assert.Contains(RoundRobinProxy.Instance(1), answered.Where(a => Phase(a.Key) == 2).Select(a => a.Value));
        var store = cluster.Servers[0].Store;
        Assert.Equal(Count, answered.Count);
        Assert.Equal(Count, (await store.ListRequests(null, 1, 10)).Total);
        var txids = answered.Keys.Select(n => Withdrawals.Txid(n)).ToList();
        foreach (var txid in txids)
        {
            Assert.NotNull(await store.FindRequest(txid));
        }
        await WaitFor(async () => await store.WaitingMails() == 0);
        // A mail cut off by the stop may go again; its Message-ID makes it one mail to the receiving system.
        Assert.Equal(txids.Order(), smtp.Messages.Select(MessageId).Distinct().Order());
    }

    private static Task<HttpResponseMessage> Post(RoundRobinProxy proxy, string txid)
    {
        var form = Withdrawals.Form(txid);
        return Client.PostAsync(proxy.At(MailForm.Path), new FormUrlEncodedContent(
            [new(MailForm.Email.Name, form.Email), new(MailForm.Sender.Name, form.Sender), new(MailForm.Amount.Name, form.AmountText),
             new(MailForm.Wallet.Name, form.Wallet), new(MailForm.Summary.Name, form.Summary)]));
    }

    private static readonly HttpClient Client = new();

    /// <summary>The transaction number in a mail's Message-ID.</summary>
    private static string MessageId(string mail) => MessageIdLine().Match(mail) is { Success: true } m ? m.Groups[1].Value : "(none)";

    [GeneratedRegex(@"^Message-Id: <withdrawal-(\d+)@", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex MessageIdLine();

    private static Task WaitFor(Func<Task<bool>> done) => Poll.Until(done, TimeSpan.FromSeconds(60));

    /// <summary>Two instances on one fresh PostgreSQL schema, each on a port of its own, behind one <see cref="RoundRobinProxy"/>.</summary>
    private sealed class Cluster : IAsyncDisposable
    {
        private readonly Dictionary<string, string?>[] settings;
        private readonly Func<Task> drop;

        private Cluster(MakerServer[] servers, Dictionary<string, string?>[] settings, RoundRobinProxy proxy, Func<Task> drop)
        {
            Servers = servers;
            this.settings = settings;
            Proxy = proxy;
            this.drop = drop;
        }

        public MakerServer[] Servers { get; }

        public RoundRobinProxy Proxy { get; }

        public static async Task<Cluster> Start(int? smtpPort)
        {
            var (connection, drop) = await Postgres.FreshSchema();
            var settings = Enumerable.Range(0, 2).Select(_ =>
            {
                var values = new Dictionary<string, string?>(MakerServer.Unlimited)
                {
                    ["Postgres"] = connection,
                    ["KnownProxies"] = "127.0.0.1",
                };
                if (smtpPort is { } port)
                {
                    values["Smtp:Host"] = "127.0.0.1";
                    values["Smtp:Port"] = port.ToString(CultureInfo.InvariantCulture);
                    values["Smtp:Security"] = "None";
                    values["Smtp:From"] = "server@maker.example";
                    values["Smtp:To"] = "maker@maker.example";
                }
                return values;
            }).ToArray();
            // Started together, as two machines brought up at once on an empty database.
            var servers = await Task.WhenAll(settings.Select(s => MakerServer.Start(settings: s)));
            // Each listens where the system put it; a restart comes back on that same port.
            for (var i = 0; i < servers.Length; i++)
            {
                settings[i]["Port"] = servers[i].BaseAddress.Port.ToString(CultureInfo.InvariantCulture);
            }
            var proxy = await RoundRobinProxy.Start(servers.Select(s => s.BaseAddress).ToList());
            return new Cluster(servers, settings, proxy, drop);
        }

        /// <summary>Stops instance <paramref name="index"/> the way a deploy does: it finishes what it has and stops listening.</summary>
        public Task Stop(int index) => Servers[index].DisposeAsync().AsTask();

        /// <summary>Starts a stopped instance again on its port.</summary>
        public async Task StartAgain(int index) => Servers[index] = await MakerServer.Start(settings: settings[index]);

        public async ValueTask DisposeAsync()
        {
            await Proxy.DisposeAsync();
            foreach (var server in Servers)
            {
                await server.DisposeAsync();
            }
            await drop();
        }
    }
}
