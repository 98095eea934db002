namespace Quorvex.Maker.Inbox;

/// <summary>
/// One log line a minute with the number of withdrawal requests stored in it, instead of a line per post: under load a
/// line per post costs throughput and fills the disk. A quiet minute writes nothing.
/// </summary>
public sealed class ReceivedCount(TimeProvider time, ILogger<ReceivedCount> log) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    private long count;

    public void Add() => Interlocked.Increment(ref count);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, time);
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

    private void Tell()
    {
        var received = Interlocked.Exchange(ref count, 0);
        if (received > 0)
        {
            log.LogInformation("{Count} withdrawal requests received in the last minute", received);
        }
    }
}
