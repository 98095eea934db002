using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The server while its PostgreSQL is away: every post is answered 503 and the log holds two lines, not a stack per post.</summary>
public sealed class OutageTests
{
    private static readonly HttpClient Http = new();

    [Theory]
    [Postgres]
    public async Task A_database_outage_answers_503_and_logs_one_warning_when_it_starts_and_one_with_a_count_when_it_ends(StorageEngine engine)
    {
        Assert.Equal(StorageEngine.Postgres, engine);
        var (connection, drop) = await Postgres.FreshSchema();
        await using var proxy = new PostgresProxy(connection);
        try
        {
            await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>(MakerServer.Unlimited) { ["Postgres"] = proxy.ConnectionString });
            var logs = new LogLines();
            server.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);

            proxy.Cut();
            for (var i = 1; i <= 40; i++)
            {
                using var refused = await Http.PostAsync(server.At("/maildravix/mail.php"), Post(i));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
                Assert.Equal("The database is unavailable; try again in a moment.\n", await refused.Content.ReadAsStringAsync());
            }
            var during = Assert.Single(logs.Lines);
            Assert.Contains("The database is unavailable", during, StringComparison.Ordinal);

            proxy.Restore();
            using var taken = await Http.PostAsync(server.At("/maildravix/mail.php"), Post(41));
            Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
            Assert.Equal(2, logs.Lines.Count);
            Assert.Contains("40 operations failed", logs.Lines[1], StringComparison.Ordinal);
            Assert.DoesNotContain(logs.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            await drop();
        }
    }

    private static FormUrlEncodedContent Post(int n)
    {
        var txid = Withdrawals.Txid(n);
        return new FormUrlEncodedContent(
        [
            new("apps", "ada@example.com"), new("uid", "Velmora Finance"), new("coins", "150 TRX"),
            new("address", "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"), new("miner", $"SN: TXID #{txid}<br>M1: 0"),
        ]);
    }
}
