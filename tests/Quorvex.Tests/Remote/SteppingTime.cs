namespace Quorvex.Tests.Remote;

/// <summary>A wall clock that moves on by one minute after every reading; local time is UTC.</summary>
public sealed class SteppingTime(DateTimeOffset start) : TimeProvider
{
    private int readings;

    public override DateTimeOffset GetUtcNow() => start.AddMinutes(readings++);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
