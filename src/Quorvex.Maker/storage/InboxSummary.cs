namespace Quorvex.Maker.Storage;

/// <summary>The inbox at a glance: every state's count and TRX total (zeros included), and requests per day, oldest day first.</summary>
public sealed record InboxSummary(IReadOnlyList<StateTotal> States, IReadOnlyList<DayCount> Days)
{
    public long Count => States.Sum(s => s.Count);

    public long Amount => States.Sum(s => s.Amount);
}
