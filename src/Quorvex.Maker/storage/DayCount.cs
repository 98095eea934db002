namespace Quorvex.Maker.Storage;

/// <summary>How many requests arrived on one UTC day.</summary>
public sealed record DayCount(DateOnly Day, long Count);
