namespace Quorvex.Maker.Storage;

/// <summary>
/// What the game has heard of a request: when it last asked, when it was first told "rejected" (its amount then went
/// back), and when it was first told "paid" (it then stopped asking); UTC.
/// </summary>
public sealed record GameContact(DateTimeOffset? AskedAt, DateTimeOffset? ReturnedAt, DateTimeOffset? ToldPaidAt)
{
    /// <summary>When the game was told the request's final state, paid or rejected; null while it may still change.</summary>
    public DateTimeOffset? ToldFinalAt => ReturnedAt ?? ToldPaidAt;
}
