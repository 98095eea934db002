using System.Diagnostics.Metrics;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// The server's own instruments, under the meter "Quorvex.Maker": what a host watches. They cost next to nothing
/// until something listens (the Prometheus endpoint, when the Metrics setting turns it on).
/// </summary>
public sealed class MakerMetrics
{
    public const string MeterName = "Quorvex.Maker";

    private readonly Counter<long> accepted;
    private readonly Counter<long> refused;
    private readonly Counter<long> rateLimited;
    private readonly Histogram<int> batchSize;
    private readonly Histogram<double> postDuration;

    public MakerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        accepted = meter.CreateCounter<long>("quorvex.maker.posts.accepted", "{post}", "Withdrawal posts answered 2xx, new or sent again");
        refused = meter.CreateCounter<long>("quorvex.maker.posts.refused", "{post}", "Withdrawal posts refused as malformed or too large");
        rateLimited = meter.CreateCounter<long>("quorvex.maker.posts.rate_limited", "{post}", "Withdrawal posts answered 429");
        batchSize = meter.CreateHistogram<int>("quorvex.maker.write.batch_size", "{post}", "Posts committed together in one transaction",
            advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });
        postDuration = meter.CreateHistogram<double>("quorvex.maker.posts.duration", "ms", "From a post's arrival to its answer",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.5, 1, 2, 5, 10, 25, 50, 100, 250, 500, 1000, 5000] });
        meter.CreateObservableGauge("quorvex.maker.mails.pending", () => PendingMails?.Invoke() ?? [], "{mail}", "Mails in the outbox not yet taken by the mail server");
    }

    /// <summary>Reads the outbox's size when the gauge is observed; set by the storage registration.</summary>
    internal Func<IEnumerable<Measurement<long>>>? PendingMails { get; set; }

    public void Accepted(TimeSpan took)
    {
        accepted.Add(1);
        postDuration.Record(took.TotalMilliseconds);
    }

    public void Refused() => refused.Add(1);

    public void RateLimited() => rateLimited.Add(1);

    public void Batch(int posts) => batchSize.Record(posts);
}
