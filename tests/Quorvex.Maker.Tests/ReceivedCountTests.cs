using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Inbox;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The stored posts told once a minute, as a count, instead of a line per post.</summary>
public sealed class ReceivedCountTests
{
    [Fact]
    public async Task Each_minute_with_posts_logs_one_count_a_quiet_minute_logs_nothing_and_a_stop_tells_the_rest()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var lines = new LogLines(LogLevel.Information);
        using var factory = LoggerFactory.Create(b => b.AddProvider(lines).SetMinimumLevel(LogLevel.Information));
        using var count = new ReceivedCount(time, factory.CreateLogger<ReceivedCount>());
        await count.StartAsync(CancellationToken.None);

        for (var i = 0; i < 7; i++)
        {
            count.Add();
        }
        time.Advance(ReceivedCount.Period);
        await Poll.Until(() => Task.FromResult(lines.Lines.Count == 1), TimeSpan.FromSeconds(10));
        time.Advance(ReceivedCount.Period);
        count.Add();
        count.Add();
        await count.StopAsync(CancellationToken.None);

        Assert.Equal(
            [$"Information {typeof(ReceivedCount).FullName}: 7 withdrawal requests received in the last minute",
             $"Information {typeof(ReceivedCount).FullName}: 2 withdrawal requests received in the last minute"],
            lines.Lines);
    }
}
