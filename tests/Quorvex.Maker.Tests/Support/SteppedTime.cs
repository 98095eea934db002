namespace Quorvex.Maker.Tests.Support;

/// <summary>Wall-clock time that only moves when a test moves it.</summary>
public sealed class SteppedTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
