using System.Net;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>/metrics for Prometheus: off unless the setting turns it on, then the posts, the batches and the outbox.</summary>
[Collection(ProcessMetersCollection.Name)]
public sealed class MetricsTests
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task With_metrics_on_a_scrape_counts_the_posts_taken_and_refused_the_batches_and_the_mails_waiting()
    {
        // A mail server that never answers, so the three mails stay in the outbox to be counted.
        await using var server = await MakerServer.Start(settings: new Dictionary<string, string?>
        {
            ["Metrics"] = "true", ["Smtp:Host"] = "127.0.0.1", ["Smtp:Port"] = Ports.Free().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Smtp:Security"] = "None", ["Smtp:From"] = "server@maker.example", ["Smtp:To"] = "maker@maker.example",
        });
        for (var n = 1; n <= 3; n++)
        {
            using var taken = await Http.PostAsync(server.At("/maildravix/mail.php"), new FormUrlEncodedContent(PostFlood.Fields(Withdrawals.Txid(n))));
            Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
        }
        using (var refused = await Http.PostAsync(server.At("/maildravix/mail.php"), new FormUrlEncodedContent(new Dictionary<string, string> { ["apps"] = "x" })))
        {
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        var scrape = await Http.GetStringAsync(server.At("/metrics"));

        Assert.Matches(@"\nquorvex_maker_posts_accepted_total\{[^}]*\} 3\n", scrape);
        Assert.Matches(@"\nquorvex_maker_posts_refused_total\{[^}]*\} 1\n", scrape);
        Assert.Matches(@"\nquorvex_maker_write_batch_size_count\{[^}]*\} [1-3]\n", scrape);
        Assert.Matches(@"\nquorvex_maker_write_batch_size_sum\{[^}]*\} 3\n", scrape);
        Assert.Matches(@"\nquorvex_maker_posts_duration_milliseconds_count\{[^}]*\} 3\n", scrape);
        Assert.Matches(@"\nquorvex_maker_mails_pending\{[^}]*\} 3\n", scrape);
    }

    [Fact]
    public async Task Without_the_setting_there_is_no_metrics_endpoint()
    {
        await using var server = await MakerServer.Start();
        using var answer = await Http.GetAsync(server.At("/metrics"));
        Assert.NotEqual(HttpStatusCode.OK, answer.StatusCode);
        Assert.DoesNotContain("quorvex_maker", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
