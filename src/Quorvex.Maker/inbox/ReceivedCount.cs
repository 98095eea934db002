namespace Quorvex.Maker.Inbox;

/// <summary>
/// One log line a minute with the number of withdrawal requests stored in it, instead of a line per post: under load a
/// line per post costs throughput and fills the disk. A quiet minute writes nothing.
/// </summary>
public sealed class ReceivedCount(TimeProvider time, ILogger<ReceivedCount> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    // Made with the service, so its minutes count from the start, whenever the loop below first runs.
    private readonly PeriodicTimer timer = new(Period, time);
    private long count;

    public void Add() => Interlocked.Increment(ref count);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                Tell();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The last part of a minute is told as the server stops.
            Tell();
        }
    }

    public override void Dispose()
    {
        timer.Dispose();
        base.Dispose();
    }

    private void Tell()
    {
        var received = Interlocked.Exchange(ref count, 0);
        if (received == 1)
        {
            log.LogInformation("1 withdrawal request received in the last minute");
        }
        else if (received > 1)
        {
            log.LogInformation("{Count} withdrawal requests received in the last minute", received);
        }
    }
}
